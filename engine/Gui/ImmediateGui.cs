using System.Numerics;
using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Gui;

/// <summary>
/// Immediate-mode drawing for components' GUI calls, on the current engine's <see cref="GuiFrame"/>.
/// Coordinates are screen pixels with the origin at the upper left, before the GUI <see cref="Matrix"/>;
/// an <see cref="AnchoredRect"/> is placed against the window's edges first.
/// </summary>
public static class ImmediateGui
{
    /// <summary>The GUI matrix of the current engine (identity at the start of every component's GUI call).</summary>
    public static Matrix4x4 Matrix
    {
        get => Current.Gui.Matrix;
        set => Current.Gui.Matrix = value;
    }

    /// <summary>Draws <paramref name="text"/> in <paramref name="rect"/> with <paramref name="style"/>.</summary>
    public static void Label(Rect rect, string? text, GuiStyle style) => Current.Gui.Label(rect, text, style);

    /// <summary>Draws the characters of <paramref name="text"/> (copied, so a reused buffer serves) in <paramref name="rect"/> with <paramref name="style"/>.</summary>
    public static void Label(Rect rect, ReadOnlySpan<char> text, GuiStyle style) => Current.Gui.Label(rect, text, style);

    /// <summary>Draws <paramref name="text"/> in <paramref name="rect"/>, placed in the current window, with <paramref name="style"/>.</summary>
    public static void Label(in AnchoredRect rect, string? text, GuiStyle style)
    {
        Engine engine = Current;
        engine.Gui.Label(rect.Resolve(engine.Display.Width, engine.Display.Height), text, style);
    }

    /// <summary>Draws the characters of <paramref name="text"/> (copied) in <paramref name="rect"/>, placed in the current window, with <paramref name="style"/>.</summary>
    public static void Label(in AnchoredRect rect, ReadOnlySpan<char> text, GuiStyle style)
    {
        Engine engine = Current;
        engine.Gui.Label(rect.Resolve(engine.Display.Width, engine.Display.Height), text, style);
    }

    private static Engine Current =>
        Engine.Current ?? throw new InvalidOperationException("GUI drawing needs a current engine.");
}
