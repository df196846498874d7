using System.Numerics;
using Mirvo.Engine.Gui;

namespace Tamsel;

/// <summary>
/// Where the demo's labels sit: stacked above the window's bottom edge, clear of the on-screen
/// console (upper left), the frame-time overlay (at half height) and the boot scene's version label
/// (the lowest 40 pixels). The title takes the splash title's place.
/// </summary>
public static class DemoLayout
{
    /// <summary>The title, 148 to 236 pixels above the bottom edge.</summary>
    public static readonly AnchoredRect Title = AboveBottom(236, 148);

    /// <summary>The line under the title, 104 to 140 pixels above the bottom edge.</summary>
    public static readonly AnchoredRect Hint = AboveBottom(140, 104);

    /// <summary>The SDK's status, 52 to 96 pixels above the bottom edge.</summary>
    public static readonly AnchoredRect Status = AboveBottom(96, 52);

    /// <summary>A strip across the window, 16 pixels in from both sides, from <paramref name="top"/> to <paramref name="bottom"/> pixels above the bottom edge.</summary>
    private static AnchoredRect AboveBottom(float top, float bottom) =>
        new(new Vector2(0, 16), new Vector2(1, -top), new Vector2(1, -16), new Vector2(1, -bottom));
}
