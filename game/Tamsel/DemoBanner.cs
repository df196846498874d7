using Mirvo.Engine.Gui;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Scene;

namespace Tamsel;

/// <summary>The demo game's title, whose colour breathes with time, where the splash title stood.</summary>
public sealed class DemoBanner : Component
{
    public string Text = "Sorrelby";

    public int FontSize = 64;

    protected override void OnGui()
    {
        float pulse = 0.75f + 0.25f * MathF.Sin((float)Engine.Clock.Time * 2f);
        var style = new GuiStyle
        {
            Alignment = TextAnchor.MiddleCenter,
            FontSize = FontSize,
            TextColor = new Color(pulse, 0.85f * pulse, 0.4f, 1f),
        };
        ImmediateGui.Label(DemoLayout.Title, Text, style);
    }
}
