using System.Numerics;

namespace Mirvo.Engine.Rendering;

/// <summary>One shader property value: a float, int, vector, colour (linear), matrix or texture.</summary>
public readonly struct PropertyValue
{
    private readonly int _int;

    public PropertyValue(PropertyKind kind, Vector4 vector, Matrix4x4 matrix, Texture? texture)
    {
        Kind = kind;
        Vector = vector;
        Matrix = matrix;
        Texture = texture;
    }

    private PropertyValue(int value)
        : this(PropertyKind.Int, new Vector4(value, 0, 0, 0), default, null) => _int = value;

    public PropertyKind Kind { get; }

    /// <summary>The value of a float (x), int (x, as the nearest float), vector or colour.</summary>
    public Vector4 Vector { get; }

    public Matrix4x4 Matrix { get; }

    public Texture? Texture { get; }

    public float Float => Vector.X;

    /// <summary>An int exactly (a float cannot hold every int above 2^24, nor bit masks); other kinds by their x.</summary>
    public int Int => Kind == PropertyKind.Int ? _int : (int)Vector.X;

    /// <summary>True when <paramref name="other"/> is the same value: kind, numbers and texture (by reference).</summary>
    public bool SameAs(in PropertyValue other) =>
        Kind == other.Kind && _int == other._int && Vector == other.Vector && ReferenceEquals(Texture, other.Texture)
        && (Kind != PropertyKind.Matrix || Matrix == other.Matrix);

    public static PropertyValue OfFloat(float value) => new(PropertyKind.Float, new Vector4(value, 0, 0, 0), default, null);
    public static PropertyValue OfInt(int value) => new(value);
    public static PropertyValue OfVector(Vector4 value) => new(PropertyKind.Vector, value, default, null);
    public static PropertyValue OfColor(Vector4 value) => new(PropertyKind.Color, value, default, null);
    public static PropertyValue OfMatrix(Matrix4x4 value) => new(PropertyKind.Matrix, default, value, null);
    public static PropertyValue OfTexture(Texture? value) => new(PropertyKind.Texture, default, default, value);
}
