using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// Draws the "BattleMask" renderers of <see cref="layerMask"/> into the camera colour and into
/// "_TransparentMask" in one draw, for every camera. The mask lives from camera set-up to camera
/// clean-up; <see cref="BloomForMRTRenderFeature"/> blooms it at <see cref="PipelineEvent.AfterTransparents"/>.
/// </summary>
public sealed class MultiRTRenderFeature : RendererFeature
{
    /// <summary>Set: the opaque queues with opaque sorting; clear: the transparent queues with transparent sorting. Read at creation.</summary>
    public bool IsOpaque = true;

    /// <summary>The layers whose renderers are drawn (none by default). Read at creation.</summary>
    public int layerMask;

    /// <summary>The event the pass runs at. Read at creation.</summary>
    public int passEvent = PipelineEvent.AfterOpaques;

    private MultiRTPreRenderPass? m_ScriptablePass;

    /// <summary>Builds a new pass from <see cref="IsOpaque"/>, <see cref="layerMask"/> and <see cref="passEvent"/>.</summary>
    public override void Create(RenderWorld world) =>
        m_ScriptablePass = new MultiRTPreRenderPass(IsOpaque, layerMask) { Event = passEvent };

    /// <summary>Enqueues the pass for every camera.</summary>
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (m_ScriptablePass is not null)
            renderer.Enqueue(m_ScriptablePass);
    }

    /// <summary>The pre-pass of the light-mode tag "BattleMask" with the mask "_TransparentMask".</summary>
    public sealed class MultiRTPreRenderPass : MaskPrePass
    {
        /// <summary>The property identifier of "_TransparentMask".</summary>
        public static readonly int _TransparentMask = ShaderIds.Get("_TransparentMask");

        /// <summary>A pass over the opaque or the transparent queues of <paramref name="layerMask"/>.</summary>
        public MultiRTPreRenderPass(bool isOpaque, int layerMask)
            : base("MultiRTPreRenderPass", "BattleMask", _TransparentMask, "BattleMaskPreBlit", QueueRange(isOpaque, layerMask), isOpaque)
        {
        }
    }
}
