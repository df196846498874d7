namespace Mirvo.Engine.Rendering;

/// <summary>
/// Copies the camera's depth into "_CameraDepthTexture" and its colour into "_CameraOpaqueTexture"
/// when the camera's pipeline data or a queued pass's input asks for them.
/// </summary>
internal sealed class CameraTextureCopyStage : IPipelineStage
{
    private static readonly int DepthTextureId = ShaderIds.Get("_CameraDepthTexture");
    private static readonly int OpaqueTextureId = ShaderIds.Get("_CameraOpaqueTexture");

    public void Render(RenderContext context, in CameraFrame frame)
    {
        CameraState state = context.Current;
        bool depth = state.RequiresDepthTexture, opaque = state.RequiresOpaqueTexture;
        if (!depth && !opaque)
            return;
        CommandList commands = CommandListPool.Get();
        if (depth)
        {
            commands.GetTemporary(DepthTextureId, frame.Target with { Format = TextureFormat.Depth, DepthBits = 32, Filter = FilterMode.Point });
            commands.CopyDepth(frame.CameraDepth, TargetHandle.FromId(DepthTextureId));
        }
        if (opaque)
        {
            commands.GetTemporary(OpaqueTextureId, frame.Target with { DepthBits = 0 });
            commands.Blit(frame.CameraColor, TargetHandle.FromId(OpaqueTextureId));
        }
        context.Execute(commands);
        CommandListPool.Release(commands);
    }
}
