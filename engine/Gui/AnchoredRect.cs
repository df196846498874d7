using System.Numerics;
using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Gui;

/// <summary>
/// A label rectangle held against the window's edges, so that it keeps its place when the window
/// changes size. Each side is a pair (fraction, pixels): a point between the window's two edges on
/// that axis (0 the left or top edge, 1 the right or bottom edge), moved by an offset in pixels (x
/// grows to the right, y downwards). In a scene file:
/// <code>
/// "Rect": { "Left": [0, 16], "Top": [1, -40], "Right": [1, -16], "Bottom": [1, -8] }
/// </code>
/// is a strip 32 pixels high, 8 pixels above the bottom edge and 16 pixels in from both sides.
/// </summary>
public struct AnchoredRect
{
    /// <summary>A rectangle with the four sides given as (fraction, pixels).</summary>
    public AnchoredRect(Vector2 left, Vector2 top, Vector2 right, Vector2 bottom)
    {
        Left = left;
        Top = top;
        Right = right;
        Bottom = bottom;
    }

    /// <summary>The left side: (fraction of the width, pixels).</summary>
    public Vector2 Left { get; set; }

    /// <summary>The top side: (fraction of the height, pixels).</summary>
    public Vector2 Top { get; set; }

    /// <summary>The right side: (fraction of the width, pixels).</summary>
    public Vector2 Right { get; set; }

    /// <summary>The bottom side: (fraction of the height, pixels).</summary>
    public Vector2 Bottom { get; set; }

    /// <summary>A rectangle of fixed pixels from the window's upper-left corner.</summary>
    public static AnchoredRect FromUpperLeft(Rect pixels) =>
        new(new Vector2(0, pixels.X), new Vector2(0, pixels.Y), new Vector2(0, pixels.XMax), new Vector2(0, pixels.YMax));

    /// <summary>The rectangle in screen pixels in a window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public readonly Rect Resolve(float width, float height)
    {
        float left = Left.X * width + Left.Y;
        float top = Top.X * height + Top.Y;
        float right = Right.X * width + Right.Y;
        float bottom = Bottom.X * height + Bottom.Y;
        return new Rect(left, top, right - left, bottom - top);
    }
}
