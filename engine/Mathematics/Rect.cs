namespace Mirvo.Engine.Mathematics;

/// <summary>
/// An axis-aligned rectangle. In immediate-mode GUI coordinates the origin is the upper-left corner
/// of the screen and y grows downwards.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;

    /// <summary>True when the point lies inside (edges at the minimum sides included).</summary>
    public bool Contains(float x, float y) => x >= X && x < XMax && y >= Y && y < YMax;
}
