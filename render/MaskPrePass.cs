using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// Draws the renderers of one light-mode tag into the camera colour and, in the same draw, into a
/// second colour target: a mask that the pass allocates and clears to (0, 0, 0, 1) at camera set-up
/// and keeps until camera clean-up, so every pass of the camera can bind it and, before the draw,
/// reads black with alpha 1.
/// <para>
/// The mask has the camera target's descriptor unchanged; the draw uses the camera's depth target,
/// so a tagged object hidden behind an opaque one writes neither target. What the tagged shader
/// passes write into each target is theirs (location 0 is the camera colour, 1 the mask).
/// </para>
/// </summary>
public abstract class MaskPrePass : RenderPass
{
    private static readonly Color MaskClear = new(0, 0, 0, 1);

    private readonly int m_ShaderTagId;
    private readonly int m_MaskId;
    private readonly string m_ProfilingSampler;
    private readonly DrawFilter m_FilteringSettings;
    private readonly bool m_IsOpaque;

    /// <summary>A pass drawing <paramref name="lightMode"/> within <paramref name="filter"/> into the camera colour and the mask <paramref name="maskId"/>.</summary>
    /// <param name="name">The pass's name (its debug group).</param>
    /// <param name="lightMode">The light-mode tag of the shader passes drawn.</param>
    /// <param name="maskId">The property identifier of the mask target.</param>
    /// <param name="profilingLabel">The label of the profiling sample around the draw.</param>
    /// <param name="filter">The queue range and layer mask of the objects drawn.</param>
    /// <param name="isOpaque">True: sorted like opaque geometry; false: the common transparent sorting.</param>
    protected MaskPrePass(string name, string lightMode, int maskId, string profilingLabel, DrawFilter filter, bool isOpaque)
        : base(name)
    {
        m_ShaderTagId = ShaderIds.Get(lightMode);
        m_MaskId = maskId;
        m_ProfilingSampler = profilingLabel;
        m_FilteringSettings = filter;
        m_IsOpaque = isOpaque;
    }

    /// <summary>Allocates and clears the mask, and names the camera colour and the mask as the pass's two targets with the camera depth.</summary>
    public override void SetupCamera(CommandList commands, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(commands);
        TargetHandle mask = TargetHandle.FromId(m_MaskId);
        commands.GetTemporary(m_MaskId, frame.Target);
        commands.SetRenderTarget(mask);
        commands.ClearRenderTarget(false, true, MaskClear);
        ConfigureTarget([frame.Renderer.CameraColorTarget, mask], frame.Renderer.CameraDepthTarget);
    }

    /// <summary>Draws the tagged renderers of the camera into both targets inside the profiling sample.</summary>
    public override void Execute(RenderContext context, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(context);
        CommandList cmd = CommandListPool.Get();
        // The sample's begin has to reach the device before the draw, its end after it.
        cmd.BeginSample(m_ProfilingSampler);
        context.Execute(cmd);
        cmd.Clear();
        var settings = new DrawSettings(m_ShaderTagId, m_IsOpaque ? SortMode.DefaultOpaque : SortMode.CommonTransparent);
        context.DrawRenderers(settings, m_FilteringSettings);
        cmd.EndSample(m_ProfilingSampler);
        context.Execute(cmd);
        CommandListPool.Release(cmd);
    }

    /// <summary>Releases the mask.</summary>
    public override void CleanupCamera(CommandList commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.ReleaseTemporary(m_MaskId);
    }

    /// <summary>The opaque range (queues 0 to 2500) or the transparent one (2501 to 5000), with <paramref name="layerMask"/>.</summary>
    protected static DrawFilter QueueRange(bool isOpaque, int layerMask) =>
        (isOpaque ? DrawFilter.Opaque : DrawFilter.Transparent) with { LayerMask = layerMask };
}
