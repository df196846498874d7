using Mirvo.Engine.Logging;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// The highlight blend of the main camera before post-processing: it runs the mask-blur material over
/// the blurred grab that <see cref="GrabPassImpl"/> left in "_BlurRT1", blends the result with the
/// highlight colour and copies it over the camera colour.
/// <para>
/// The grab is read only when it ran for the camera being drawn (<see cref="GrabPassImpl.RanFor"/>);
/// without it "_BlurRT1" holds no image of this frame, and the pass leaves the camera colour alone and
/// warns once.
/// </para>
/// </summary>
public sealed class BlendPPHackRenderPassFeature : RendererFeature
{
    private const string BlendShader = "Hidden/BlendPPHack";
    private const string OutlineBlurShader = "Hidden/PPBlurMask";

    private readonly int m_HighColor;
    private readonly int m_HighColorIntensity;

    /// <summary>The settings, from the renderer configuration.</summary>
    public Setting setting;

    private CustomRenderPass? m_ScriptablePass;

    /// <summary>A feature with the default settings.</summary>
    public BlendPPHackRenderPassFeature()
    {
        setting = new Setting();
        m_HighColor = ShaderIds.Get("_HighColor");
        m_HighColorIntensity = ShaderIds.Get("_HighColorIntensity");
    }

    /// <summary>
    /// Makes both materials, sets the highlight on the blend material and builds a new pass; the
    /// values take effect at the next creation. A missing shader is reported by the engine, and the
    /// feature then has no pass.
    /// </summary>
    public override void Create(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        setting ??= new Setting();
        setting.BlendPPMaterial = world.CreateEngineMaterial(BlendShader);
        setting.OutlineBlurMaterial = world.CreateEngineMaterial(OutlineBlurShader);
        setting.BlendPPMaterial?.SetColor(m_HighColor, setting.HighColor);
        setting.BlendPPMaterial?.SetFloat(m_HighColorIntensity, setting.HighColorIntensity);
        if (setting.BlendPPMaterial is null || setting.OutlineBlurMaterial is null)
        {
            // Reported by the engine: plain copies in place of the missing materials would replace the picture.
            m_ScriptablePass = null;
            return;
        }
        m_ScriptablePass = new CustomRenderPass(setting, world.Log) { Event = PipelineEvent.BeforePostProcessing };
    }

    /// <inheritdoc />
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (frame.IsMainCamera && m_ScriptablePass is not null)
            renderer.Enqueue(m_ScriptablePass);
    }

    /// <summary>The highlight colour and the materials of the blend.</summary>
    public sealed class Setting
    {
        /// <summary>The blend material, made at creation from "Hidden/BlendPPHack".</summary>
        public Material? BlendPPMaterial;

        /// <summary>The mask-blur material, made at creation from "Hidden/PPBlurMask".</summary>
        public Material? OutlineBlurMaterial;

        /// <summary>"_HighColor" of the blend material.</summary>
        public Color HighColor = new(0.2f, 0f, 0f, 1f);

        /// <summary>"_HighColorIntensity" of the blend material.</summary>
        public float HighColorIntensity = 1f;

        /// <summary>The material pass of the blend blit.</summary>
        public int BlendPass;
    }

    /// <summary>Mask blur of the grab, blend, copy over the camera colour.</summary>
    public sealed class CustomRenderPass : RenderPass
    {
        private const string ProfilingLabel = "Blend Mask Pass";
        private static readonly int temporaryRTId = ShaderIds.Get("_BlurRT1");
        private static readonly int OutlineBlurRTId = ShaderIds.Get("_BlurRT2");
        private static readonly TargetHandle CameraColor = TargetHandle.Named("_CameraColorTexture");

        private readonly Material? m_BlendPPMaterial;
        private readonly Material? m_OutlineBlurMaterial;
        private readonly int m_BlendPass;
        private readonly TargetHandle destination = TargetHandle.FromId(temporaryRTId);
        private readonly TargetHandle OutlineBlur = TargetHandle.FromId(OutlineBlurRTId);
        private readonly string m_ProfilingSampler = ProfilingLabel;
        private readonly EngineLog m_Log;
        private TargetDesc m_OpaqueDesc;
        private bool m_ReportedNoGrab;

        /// <summary>A pass with the materials and blend pass of <paramref name="setting"/> as they are now.</summary>
        public CustomRenderPass(Setting setting, EngineLog log)
            : base(ProfilingLabel)
        {
            ArgumentNullException.ThrowIfNull(setting);
            ArgumentNullException.ThrowIfNull(log);
            m_BlendPPMaterial = setting.BlendPPMaterial;
            m_OutlineBlurMaterial = setting.OutlineBlurMaterial;
            m_BlendPass = setting.BlendPass;
            m_Log = log;
        }

        /// <summary>Allocates "_BlurRT2" and "_BlurRT1" at the camera's size, one sample, bilinear.</summary>
        public override void SetupCamera(CommandList commands, in CameraFrame frame)
        {
            ArgumentNullException.ThrowIfNull(commands);
            m_OpaqueDesc = frame.Target with { Samples = 1, Filter = FilterMode.Bilinear };
            commands.GetTemporary(OutlineBlurRTId, m_OpaqueDesc);
            commands.GetTemporary(temporaryRTId, m_OpaqueDesc);
        }

        /// <inheritdoc />
        public override void Execute(RenderContext context, in CameraFrame frame)
        {
            ArgumentNullException.ThrowIfNull(context);
            if (!GrabPassImpl.RanFor(context))
            {
                if (!m_ReportedNoGrab)
                    m_Log.Warning($"{ProfilingLabel}: no screen grab in \"_BlurRT1\" for camera '{frame.Camera.Name}' (the renderer needs {nameof(BlurGrabPass)} before it); the highlight is skipped.");
                m_ReportedNoGrab = true;
                return;
            }
            CommandList cmd = CommandListPool.Get();
            try
            {
                cmd.BeginSample(m_ProfilingSampler);
                cmd.Blit(destination, OutlineBlur, m_OutlineBlurMaterial, 0);
                cmd.Blit(OutlineBlur, destination, m_BlendPPMaterial, m_BlendPass);
                cmd.Blit(destination, CameraColor);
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
