namespace Mirvo.Engine.CodeModules;

/// <summary>The outcome of <see cref="CodeModules.RegisterSupplementaryMetadata"/>; callers log it by name.</summary>
public enum MetadataResult
{
    /// <summary>Registered.</summary>
    OK = 0,

    /// <summary>The bytes are not a module image with metadata.</summary>
    NotAnImage,

    /// <summary>No module of the image's name is loaded in the process, so there is nothing to supplement.</summary>
    NoSuchModuleLoaded,

    /// <summary>Metadata for that module is registered already; the first registration stays.</summary>
    AlreadyRegistered,

    /// <summary>The mode is not one of <see cref="MetadataMode"/>.</summary>
    UnknownMode,

    /// <summary>In <see cref="MetadataMode.Exact"/>: the image is of another build than the loaded module.</summary>
    BuildMismatch,
}
