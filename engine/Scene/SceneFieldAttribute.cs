namespace Mirvo.Engine.Scene;

/// <summary>
/// On a non-public field: scene and configuration files may set it, and object copies carry it. On a
/// public settable property with hand-written accessors (one that checks or limits its value): object
/// copies carry it, as they carry auto-properties; unmarked, such a property counts as a view of other
/// members and is left to them.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneFieldAttribute : Attribute;
