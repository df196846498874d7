namespace Mirvo.Engine.Rendering;

/// <summary>Per-object property values that take precedence over the material's, without copying the material.</summary>
public sealed class DrawProperties : PropertyStore;
