using System.Numerics;

namespace Mirvo.Engine.Rendering;

/// <summary>One shader property value: a float, int, vector, colour (linear), matrix or texture.</summary>
public readonly struct PropertyValue
{
    public PropertyValue(PropertyKind kind, Vector4 vector, Matrix4x4 matrix, Texture? texture)
    {
        Kind = kind;
        Vector = vector;
        Matrix = matrix;
        Texture = texture;
    }

    public PropertyKind Kind { get; }

    /// <summary>The value of a float (x), int (x, as a float), vector or colour.</summary>
    public Vector4 Vector { get; }

    public Matrix4x4 Matrix { get; }

    public Texture? Texture { get; }

    public float Float => Vector.X;

    public int Int => (int)Vector.X;

    public static PropertyValue OfFloat(float value) => new(PropertyKind.Float, new Vector4(value, 0, 0, 0), default, null);
    public static PropertyValue OfInt(int value) => new(PropertyKind.Int, new Vector4(value, 0, 0, 0), default, null);
    public static PropertyValue OfVector(Vector4 value) => new(PropertyKind.Vector, value, default, null);
    public static PropertyValue OfColor(Vector4 value) => new(PropertyKind.Color, value, default, null);
    public static PropertyValue OfMatrix(Matrix4x4 value) => new(PropertyKind.Matrix, default, value, null);
    public static PropertyValue OfTexture(Texture? value) => new(PropertyKind.Texture, default, default, value);
}
