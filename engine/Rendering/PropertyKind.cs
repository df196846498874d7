namespace Mirvo.Engine.Rendering;

/// <summary>The kind of a shader property value.</summary>
public enum PropertyKind
{
    Float,
    Int,
    Vector,
    Color,
    Matrix,
    Texture,
}
