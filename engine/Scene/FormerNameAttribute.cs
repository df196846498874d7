namespace Mirvo.Engine.Scene;

/// <summary>
/// A name the field was stored under before it was renamed: scene and configuration data that still
/// uses <see cref="Name"/> is read into the field. When the data holds both names, the current one wins.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class FormerNameAttribute(string name) : Attribute
{
    /// <summary>The former name.</summary>
    public string Name { get; } = name;
}
