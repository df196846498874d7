using System.Numerics;
using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Gui;

/// <summary>The labels recorded in this frame's GUI pass, in drawing order, and the GUI matrix.</summary>
public sealed class GuiFrame
{
    private readonly List<GuiLabel> _labels = [];
    private char[] _characters = new char[256];
    private int _used;

    /// <summary>The labels recorded so far in this frame.</summary>
    public IReadOnlyList<GuiLabel> Labels => _labels;

    /// <summary>The matrix applied to labels drawn from now on; reset to identity before each component's GUI call.</summary>
    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    /// <summary>Records a label; a null text draws nothing but is kept as empty.</summary>
    public void Label(Rect rect, string? text, GuiStyle style) => _labels.Add(new GuiLabel(rect, (text ?? string.Empty).AsMemory(), style, Matrix));

    /// <summary>
    /// Records a label of <paramref name="text"/>, copied into the frame's own characters: a text
    /// formatted into a reused buffer needs no string of its own.
    /// </summary>
    public void Label(Rect rect, ReadOnlySpan<char> text, GuiStyle style)
    {
        if (_used + text.Length > _characters.Length)
        {
            // Labels recorded earlier keep the old buffer, which stays as it was.
            _characters = new char[Math.Max(_characters.Length * 2, text.Length)];
            _used = 0;
        }
        text.CopyTo(_characters.AsSpan(_used));
        _labels.Add(new GuiLabel(rect, _characters.AsMemory(_used, text.Length), style, Matrix));
        _used += text.Length;
    }

    internal void BeginFrame()
    {
        _labels.Clear();
        _used = 0;
        Matrix = Matrix4x4.Identity;
    }

    internal void ResetMatrix() => Matrix = Matrix4x4.Identity;
}
