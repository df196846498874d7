namespace Mirvo.Engine.Rendering;

/// <summary>Draws the transparent queues (2501 to 5000) of the engine's forward tag, back to front.</summary>
internal sealed class TransparentStage : IPipelineStage
{
    public void Render(RenderContext context, in CameraFrame frame)
    {
        OpaqueStage.BindCamera(context, frame);
        context.DrawRenderers(new DrawSettings(OpaqueStage.ForwardTag, SortMode.CommonTransparent), DrawFilter.Transparent with { LayerMask = frame.Camera.CullingMask });
    }
}
