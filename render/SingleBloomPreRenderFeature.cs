using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// Draws the "SingleBloom" renderers of <see cref="layerMask"/> into the camera colour and into
/// "_BloomBlitTex" in one draw, for every camera, always at <see cref="PipelineEvent.AfterOpaques"/>.
/// The mask lives from camera set-up to camera clean-up for the shader of <see cref="SingleBloomRenderFeature"/>'s material.
/// </summary>
public sealed class SingleBloomPreRenderFeature : RendererFeature
{
    /// <summary>Set: the opaque queues with opaque sorting; clear: the transparent queues with transparent sorting. Read at creation.</summary>
    public bool IsOpaque = true;

    /// <summary>The layers whose renderers are drawn (none by default). Read at creation.</summary>
    public int layerMask;

    private SingleBloomPreRenderPass? m_ScriptablePass;

    /// <summary>The pass of the latest creation, or null before the first.</summary>
    internal SingleBloomPreRenderPass? Pass => m_ScriptablePass;

    /// <summary>Builds a new pass from <see cref="IsOpaque"/> and <see cref="layerMask"/>.</summary>
    public override void Create(RenderWorld world) =>
        m_ScriptablePass = new SingleBloomPreRenderPass(IsOpaque, layerMask) { Event = PipelineEvent.AfterOpaques };

    /// <summary>Enqueues the pass for every camera.</summary>
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (m_ScriptablePass is not null)
            renderer.Enqueue(m_ScriptablePass);
    }

    /// <summary>The pre-pass of the light-mode tag "SingleBloom" with the mask "_BloomBlitTex".</summary>
    public sealed class SingleBloomPreRenderPass : MaskPrePass
    {
        /// <summary>The property identifier of "_BloomBlitTex".</summary>
        public static readonly int _Bloom_Tex = ShaderIds.Get("_BloomBlitTex");

        /// <summary>A pass over the opaque or the transparent queues of <paramref name="layerMask"/>.</summary>
        public SingleBloomPreRenderPass(bool isOpaque, int layerMask)
            : base("SingleBloomPreRenderPass", "SingleBloom", _Bloom_Tex, "SingleBloomPreBlit", QueueRange(isOpaque, layerMask), isOpaque)
        {
        }
    }
}
