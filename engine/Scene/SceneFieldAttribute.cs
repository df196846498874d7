namespace Mirvo.Engine.Scene;

/// <summary>Lets scene and configuration files set a non-public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute;
