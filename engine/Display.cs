namespace Mirvo.Engine;

/// <summary>The screen the game draws to: its size in pixels, its sleep time-out and the frame-rate cap.</summary>
public sealed class Display
{
    /// <summary>The sleep time-out that keeps the screen awake.</summary>
    public const int NeverSleep = -1;

    /// <summary>The frame rate that means no cap.</summary>
    public const int Uncapped = -1;

    /// <summary>Drawable width in pixels.</summary>
    public int Width { get; internal set; } = 1280;

    /// <summary>Drawable height in pixels.</summary>
    public int Height { get; internal set; } = 720;

    /// <summary>Screen-sleep time-out in seconds, or <see cref="NeverSleep"/>; the host applies it.</summary>
    public int SleepTimeout { get; set; } = 0;

    /// <summary>Frames per second the host loop holds by waiting, or <see cref="Uncapped"/> (any value of 0 or less).</summary>
    public int TargetFrameRate { get; set; } = Uncapped;

    /// <summary>Sets the drawable size; the host calls this when the window changes.</summary>
    public void Resize(int width, int height)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
    }
}
