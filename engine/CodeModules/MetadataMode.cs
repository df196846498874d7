namespace Mirvo.Engine.CodeModules;

/// <summary>How supplementary metadata must match the loaded module it describes.</summary>
public enum MetadataMode
{
    /// <summary>The metadata must come from the very build of the loaded module (same module version id).</summary>
    Exact = 0,

    /// <summary>The metadata may come from any build of a module with the loaded module's name: it may describe more than was loaded.</summary>
    Superset = 1,
}
