using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Gui;

/// <summary>How a label is drawn: alignment, font size in pixels and text colour. A value type, so making one per GUI call allocates nothing.</summary>
public struct GuiStyle
{
    public GuiStyle()
    {
    }

    /// <summary>Where the text sits in the label's rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Font size in pixels (before the GUI matrix); values below 1 draw at 1.</summary>
    public int FontSize { get; set; } = 14;

    /// <summary>The text colour.</summary>
    public Color TextColor { get; set; } = Color.White;
}
