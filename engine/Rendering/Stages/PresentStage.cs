namespace Mirvo.Engine.Rendering;

/// <summary>
/// Puts the camera colour where the camera shows: a plain copy into its target texture (which stays
/// linear), or into the window through the final shader's encode pass (clamp, then sRGB).
/// </summary>
internal sealed class PresentStage(Material? final) : IPipelineStage
{
    public const int EncodePass = 1;

    public void Render(RenderContext context, in CameraFrame frame)
    {
        if (frame.Camera.TargetTexture is { } target)
        {
            CommandList commands = CommandListPool.Get();
            commands.Blit(frame.CameraColor, TargetHandle.FromTexture(target));
            context.Execute(commands);
            CommandListPool.Release(commands);
            return;
        }
        if (final is null || final.PassCount <= EncodePass || context.ResolveTarget(frame.CameraColor) is not { } color)
            return;
        context.BindWindow();
        context.DrawBlit(color, final, EncodePass);
    }
}
