using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// Draws the "DepthOnly" passes of the renderers in a queue range, on the layers of the camera being
/// drawn, into a depth-format texture of the camera's size with one sample: the pass's only target.
/// </summary>
public sealed class TransparentDepthPass : RenderPass
{
    private const int kDepthBufferBits = 32;
    private const string m_ProfilingSampler = "Transparent Depth Prepass";
    private static readonly int m_ShaderTagId = ShaderIds.Get("DepthOnly");

    private TargetHandle destination = TargetHandle.CameraTarget;
    private DrawFilter m_FilteringSettings;

    /// <summary>A pass at <paramref name="renderPassEvent"/> over the queues of <paramref name="queueRange"/>.</summary>
    /// <param name="renderPassEvent">The pipeline event.</param>
    /// <param name="queueRange">The queue range drawn; its layer mask is replaced by the camera's culling mask at every execute.</param>
    /// <param name="layerMask">The layer mask until the first execute.</param>
    public TransparentDepthPass(int renderPassEvent, DrawFilter queueRange, int layerMask)
        : base("TransparentDepthPass")
    {
        Event = renderPassEvent;
        m_FilteringSettings = queueRange with { LayerMask = layerMask };
    }

    /// <summary>Names the texture drawn into (a temporary); camera clean-up sets it back to the camera target.</summary>
    public void Setup(TargetHandle destination) => this.destination = destination;

    /// <summary>Allocates the depth texture (32 bits, one sample, point filtering) and makes it the only target, cleared.</summary>
    public override void Configure(CommandList commands, in TargetDesc cameraTarget)
    {
        ArgumentNullException.ThrowIfNull(commands);
        if (destination.Kind != TargetHandleKind.Identifier)
            return;
        TargetDesc depth = cameraTarget with { Format = TextureFormat.Depth, DepthBits = kDepthBufferBits, Samples = 1, Filter = FilterMode.Point };
        commands.GetTemporary(destination.Id, depth);
        ConfigureTarget(destination);
        ConfigureClear(ClearFlags.All, new Color(0, 0, 0, 1));
    }

    /// <summary>Draws the renderers in the camera's opaque order inside the profiling sample.</summary>
    public override void Execute(RenderContext context, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (destination.Kind != TargetHandleKind.Identifier)
            return;
        // Unnamed: the sample is the list's device group, and its begin has to reach the device before the draw.
        CommandList cmd = CommandListPool.Get();
        cmd.BeginSample(m_ProfilingSampler);
        context.Execute(cmd);
        cmd.Clear();
        m_FilteringSettings = m_FilteringSettings with { LayerMask = frame.Camera.CullingMask };
        context.DrawRenderers(new DrawSettings(m_ShaderTagId, SortMode.DefaultOpaque), m_FilteringSettings);
        cmd.EndSample(m_ProfilingSampler);
        context.Execute(cmd);
        CommandListPool.Release(cmd);
    }

    /// <summary>Releases the texture; the handle goes back to the camera target until the next set-up.</summary>
    /// <exception cref="ArgumentNullException">No command list is given.</exception>
    public override void CleanupCamera(CommandList cmd)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        if (destination == TargetHandle.CameraTarget)
            return;
        cmd.ReleaseTemporary(destination.Id);
        destination = TargetHandle.CameraTarget;
    }
}
