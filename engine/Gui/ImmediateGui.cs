using System.Numerics;
using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Gui;

/// <summary>
/// Immediate-mode drawing for components' GUI calls, on the current engine's <see cref="GuiFrame"/>.
/// Coordinates are screen pixels with the origin at the upper left.
/// </summary>
public static class ImmediateGui
{
    /// <summary>The GUI matrix of the current engine (identity at the start of every component's GUI call).</summary>
    public static Matrix4x4 Matrix
    {
        get => Frame.Matrix;
        set => Frame.Matrix = value;
    }

    /// <summary>Draws <paramref name="text"/> in <paramref name="rect"/> with <paramref name="style"/>.</summary>
    public static void Label(Rect rect, string? text, GuiStyle style) => Frame.Label(rect, text, style);

    private static GuiFrame Frame =>
        (Engine.Current ?? throw new InvalidOperationException("GUI drawing needs a current engine.")).Gui;
}
