using System.Numerics;
using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Gui;

/// <summary>
/// One label drawn in a GUI pass: its rectangle, text and style, and the GUI matrix in force when it
/// was drawn. The text is a string's characters, or the frame's copy of characters given as a span
/// (valid until the next GUI pass); compare texts by their characters (<c>Text.Span</c>).
/// </summary>
public readonly record struct GuiLabel(Rect Rect, ReadOnlyMemory<char> Text, GuiStyle Style, Matrix4x4 Matrix)
{
    /// <summary>A label of a string's characters.</summary>
    public GuiLabel(Rect rect, string text, GuiStyle style, Matrix4x4 matrix)
        : this(rect, text.AsMemory(), style, matrix)
    {
    }
}
