using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Scene;

namespace Mirvo.Engine.Gui;

/// <summary>A user-interface text label: draws its text in its rectangle on every GUI pass while active.</summary>
public sealed class TextLabel : Component
{
    /// <summary>The text shown.</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>The label's rectangle, held against the window's edges; placed anew every GUI pass, so it follows resizes.</summary>
    public AnchoredRect Rect { get; set; } = AnchoredRect.FromUpperLeft(new Rect(0, 0, 400, 40));

    /// <summary>Alignment, font size and colour.</summary>
    public GuiStyle Style { get; set; } = new();

    protected override void OnGui() => Engine.Gui.Label(Rect.Resolve(Engine.Display.Width, Engine.Display.Height), Text, Style);
}
