using System.Numerics;
using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Gui;

/// <summary>The labels recorded in this frame's GUI pass, in drawing order, and the GUI matrix.</summary>
public sealed class GuiFrame
{
    private readonly List<GuiLabel> _labels = [];

    /// <summary>The labels recorded so far in this frame.</summary>
    public IReadOnlyList<GuiLabel> Labels => _labels;

    /// <summary>The matrix applied to labels drawn from now on; reset to identity before each component's GUI call.</summary>
    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    /// <summary>Records a label; a null text draws nothing but is kept as empty.</summary>
    public void Label(Rect rect, string? text, GuiStyle style) => _labels.Add(new GuiLabel(rect, text ?? string.Empty, style, Matrix));

    internal void BeginFrame()
    {
        _labels.Clear();
        Matrix = Matrix4x4.Identity;
    }

    internal void ResetMatrix() => Matrix = Matrix4x4.Identity;
}
