using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// Keeps the main camera's image as it is before post-processing: at
/// <see cref="PipelineEvent.BeforePostProcessing"/> it copies the camera's own target into
/// "_BeforePPTexture", which stays allocated for the later passes and shaders of the camera.
/// </summary>
public sealed class PreparePPRenderPassFeature : RendererFeature
{
    private PreparePPRenderPass? m_ScriptablePass;

    /// <summary>Builds a new pass.</summary>
    public override void Create(RenderWorld world) =>
        m_ScriptablePass = new PreparePPRenderPass { Event = PipelineEvent.BeforePostProcessing };

    /// <inheritdoc />
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (frame.IsMainCamera && m_ScriptablePass is not null)
            renderer.Enqueue(m_ScriptablePass);
    }

    /// <summary>The copy into "_BeforePPTexture".</summary>
    public sealed class PreparePPRenderPass : RenderPass
    {
        private const string ProfilingLabel = "Before PP Pass";
        private static readonly TargetHandle BeforePPTexture = TargetHandle.Named("_BeforePPTexture");

        private readonly string m_ProfilingSampler = ProfilingLabel;
        private TargetDesc m_OpaqueDesc;

        /// <summary>A pass named after its profiling sample.</summary>
        public PreparePPRenderPass()
            : base(ProfilingLabel)
        {
        }

        /// <summary>Takes the camera's descriptor with one sample per pixel.</summary>
        public override void Configure(CommandList commands, in TargetDesc cameraTarget) =>
            m_OpaqueDesc = cameraTarget with { Samples = 1 };

        /// <inheritdoc />
        public override void Execute(RenderContext context, in CameraFrame frame)
        {
            CommandList cmd = CommandListPool.Get();
            try
            {
                cmd.BeginSample(m_ProfilingSampler);
                cmd.GetTemporary(BeforePPTexture.Id, m_OpaqueDesc with { Filter = FilterMode.Bilinear });
                cmd.Blit(TargetHandle.CameraTarget, BeforePPTexture);
                cmd.EndSample(m_ProfilingSampler);
                context.Execute(cmd);
            }
            finally
            {
                CommandListPool.Release(cmd);
            }
        }
    }
}
