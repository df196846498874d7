namespace Mirvo.Engine;

/// <summary>Draws the scene in the engine's rendering phase (the cameras, in depth order).</summary>
public interface IFrameRenderer
{
    /// <summary>Renders one frame of <paramref name="engine"/>'s scenes to the screen and the cameras' targets.</summary>
    void RenderFrame(Engine engine);
}
