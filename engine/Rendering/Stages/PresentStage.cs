using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Puts the camera colour where the camera shows: a plain copy into its target texture (which stays
/// linear), or into the window through the final shader's encode pass (clamp, then sRGB). When that
/// pass is unusable the window gets a plain copy instead (one error, once), so it never keeps what
/// earlier frames left in it.
/// </summary>
internal sealed class PresentStage(Material? final) : IPipelineStage
{
    public const int EncodePass = 1;

    private bool _reportedFallback;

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
        if (context.ResolveTarget(frame.CameraColor) is not { } color)
            return;
        context.BindWindow();
        if (final is not null && context.Device.CanDraw(final, EncodePass, context.World.GlobalKeywords))
        {
            context.DrawBlit(color, final, EncodePass);
            return;
        }
        if (!_reportedFallback)
        {
            _reportedFallback = true;
            string why = final is null ? "is missing" : $"cannot draw its pass {EncodePass}";
            context.Log.Error($"The final shader 'Hidden/Mirvo/Final' {why}; the window shows a plain copy of the camera colour, without its sRGB encoding.");
        }
        Material? copy = context.CopyMaterial;
        if (copy is not null && context.Device.CanDraw(copy, 0, context.World.GlobalKeywords))
            context.DrawBlit(color, copy, 0);
        else
            context.Device.Clear(false, true, Color.Black, 1f);
    }
}
