namespace Mirvo.Engine.Rendering;

/// <summary>Draws the sky behind the opaques for cameras that clear to the skybox (depth test at the far plane).</summary>
internal sealed class SkyboxStage : IPipelineStage
{
    public void Render(RenderContext context, in CameraFrame frame)
    {
        if (frame.Camera.Clear != CameraClear.Skybox || context.World.Skybox is not { } sky || sky.PassCount == 0)
            return;
        OpaqueStage.BindCamera(context, frame);
        context.DrawFullScreen(sky, 0);
    }
}
