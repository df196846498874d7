namespace Mirvo.Engine.Gui;

/// <summary>Draws a frame's GUI labels over what the cameras rendered.</summary>
public interface IGuiRenderer
{
    /// <summary>Draws <paramref name="labels"/> in order on a screen of the given pixel size (GUI origin upper left).</summary>
    void Draw(IReadOnlyList<GuiLabel> labels, int screenWidth, int screenHeight);
}
