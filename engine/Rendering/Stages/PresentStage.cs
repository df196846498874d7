using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Puts the camera colour where the camera shows: a plain copy into its target texture (which stays
/// linear), or into the window through the final shader's encode pass (clamp, then sRGB). When that
/// pass is unusable the window gets a plain copy instead (one error, once), so it never keeps what
/// earlier frames left in it.
/// <para>
/// When the post-processing stage left its mapping to the present (nothing ran after it), the
/// mapping is drawn in the same pass: the final shader's combined pass into the window, its
/// mapping pass into a target texture. A combined pass that cannot draw falls back to the mapping
/// on its own, then the present as usual.
/// </para>
/// </summary>
internal sealed class PresentStage(Material? final, PostProcessStage postProcess) : IPipelineStage
{
    public const int EncodePass = 1;
    public const int PostProcessEncodePass = 2;

    private bool _reportedFallback;

    public void Render(RenderContext context, in CameraFrame frame)
    {
        CameraState state = context.Current;
        bool curve = state.CurveAtPresent;
        state.CurveAtPresent = false;
        KeywordSet keywords = context.World.GlobalKeywords;
        if (curve && !(final is not null && context.Device.CanDraw(final, frame.Camera.TargetTexture is null ? PostProcessEncodePass : PostProcessStage.TonemapPass, keywords)))
        {
            postProcess.Apply(context, frame);
            curve = false;
        }
        if (frame.Camera.TargetTexture is { } target)
        {
            CommandList commands = CommandListPool.Get();
            if (curve)
                commands.Blit(frame.CameraColor, TargetHandle.FromTexture(target), final, PostProcessStage.TonemapPass);
            else
                commands.Blit(frame.CameraColor, TargetHandle.FromTexture(target));
            context.Execute(commands);
            CommandListPool.Release(commands);
            return;
        }
        if (context.ResolveTarget(frame.CameraColor) is not { } color)
            return;
        context.BindWindow();
        if (curve)
        {
            context.DrawBlit(color, final!, PostProcessEncodePass);
            return;
        }
        if (final is not null && context.Device.CanDraw(final, EncodePass, keywords))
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
        if (copy is not null && context.Device.CanDraw(copy, 0, keywords))
            context.DrawBlit(color, copy, 0);
        else
            context.Device.Clear(false, true, Color.Black, 1f);
    }
}
