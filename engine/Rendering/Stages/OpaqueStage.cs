namespace Mirvo.Engine.Rendering;

/// <summary>Draws the opaque queues (0 to 2500) of the engine's forward tag, front to back, into the camera targets.</summary>
internal sealed class OpaqueStage : IPipelineStage
{
    public const string ForwardTag = "StandardForward";

    public void Render(RenderContext context, in CameraFrame frame)
    {
        BindCamera(context, frame);
        context.DrawRenderers(new DrawSettings(ForwardTag, SortMode.DefaultOpaque), DrawFilter.Opaque with { LayerMask = frame.Camera.CullingMask });
    }

    internal static void BindCamera(RenderContext context, in CameraFrame frame)
    {
        CommandList commands = CommandListPool.Get();
        commands.SetRenderTarget(frame.CameraColor, frame.CameraDepth);
        context.Execute(commands);
        CommandListPool.Release(commands);
    }
}
