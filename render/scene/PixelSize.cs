namespace Mirvo.Render;

/// <summary>A size in whole pixels; a scene file gives it as <c>{ "x": 256, "y": 128 }</c>.</summary>
public struct PixelSize
{
    /// <summary>A size of <paramref name="x"/> × <paramref name="y"/> pixels.</summary>
    public PixelSize(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>The width in pixels.</summary>
    public int x;

    /// <summary>The height in pixels.</summary>
    public int y;
}
