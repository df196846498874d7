using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// The multi-width bloom of the main camera after rendering: the luminance material picks the bright
/// parts of the camera colour, the separable blur step widens them while each of its four blurs is
/// added into "_BlurSum", and the add-bloom material lays the sum over the image in the camera colour.
/// </summary>
public sealed class MultiBloomRenderPassFeature : RendererFeature
{
    private const string BlendShader = "Hidden/MultiBlur";
    private const string AddBloom = "Hidden/AddBloom";
    private const string LuminShader = "Hidden/LuminanceGet";
    private const string k_BlurShader = "Hidden/Blur";

    private readonly int m_Threshold;
    private readonly int m_Intensity;

    /// <summary>The settings, from the renderer configuration.</summary>
    public Setting setting;

    private CustomRenderPass? m_ScriptablePass;

    /// <summary>A feature with the default settings.</summary>
    public MultiBloomRenderPassFeature()
    {
        setting = new Setting();
        m_Threshold = ShaderIds.Get("_LuminanceThreshold");
        m_Intensity = ShaderIds.Get("_LuminanceIntensity");
    }

    /// <summary>
    /// Makes the four materials, sets threshold and intensity and builds a new pass; the values take
    /// effect at the next creation. A missing shader is reported by the engine, and the feature then
    /// has no pass.
    /// </summary>
    public override void Create(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        setting ??= new Setting();
        setting.AddBloomMaterial = world.CreateEngineMaterial(AddBloom);
        setting.BlendMaterial = world.CreateEngineMaterial(BlendShader);
        setting.BloomLuminance = world.CreateEngineMaterial(LuminShader);
        setting.BloomBlur = world.CreateEngineMaterial(k_BlurShader);
        setting.BloomLuminance?.SetFloat(m_Threshold, setting.Threshold);
        setting.AddBloomMaterial?.SetFloat(m_Intensity, setting.Intensity);
        if (setting.AddBloomMaterial is null || setting.BlendMaterial is null || setting.BloomLuminance is null || setting.BloomBlur is null)
        {
            // Reported by the engine: plain copies in place of the missing materials would replace the picture.
            m_ScriptablePass = null;
            return;
        }
        m_ScriptablePass = new CustomRenderPass(setting) { Event = PipelineEvent.AfterRendering };
    }

    /// <inheritdoc />
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (frame.IsMainCamera && m_ScriptablePass is not null)
            renderer.Enqueue(m_ScriptablePass);
    }

    /// <summary>Threshold, intensity, blur amount and the materials of the bloom.</summary>
    public sealed class Setting
    {
        /// <summary>"_LuminanceThreshold" of the luminance material.</summary>
        public float Threshold;

        /// <summary>"_LuminanceIntensity" of the add-bloom material.</summary>
        public float Intensity;

        /// <summary>Blur amount of the separable blur step in screen pixels.</summary>
        public Vector2 BlurAmount;

        /// <summary>Copied into the pass; the bloom's targets keep the camera's size whatever it is.</summary>
        public int DownSample;

        /// <summary>The accumulation material, made at creation from "Hidden/MultiBlur".</summary>
        public Material? BlendMaterial;

        /// <summary>The luminance material, made at creation from "Hidden/LuminanceGet".</summary>
        public Material? BloomLuminance;

        /// <summary>The blur material, made at creation from "Hidden/Blur".</summary>
        public Material? BloomBlur;

        /// <summary>The add-bloom material, made at creation from "Hidden/AddBloom".</summary>
        public Material? AddBloomMaterial;
    }

    /// <summary>Luminance, blur with accumulation into "_BlurSum", composition, copy back, release.</summary>
    public sealed class CustomRenderPass : RenderPass
    {
        private const string ProfilingLabel = "Add Bloom Pass";
        private static readonly int bloomRTId = ShaderIds.Get("_BlurRT1");
        private static readonly int bloom2RTId = ShaderIds.Get("_BlurRT2");
        private static readonly int blurSumId = ShaderIds.Get("_BlurSum");

        private readonly Material? m_BlendMaterial;
        private readonly Material? m_BloomLuminance;
        private readonly Material? m_BloomBlur;
        private readonly Material? m_AddBloomMaterial;
        private readonly Vector2 m_BlurAmount;
        // Kept as configured; it sizes nothing: the three targets keep the camera's size.
        private readonly int m_DownSample;
        private readonly TargetHandle bloom = TargetHandle.FromId(bloomRTId);
        private readonly TargetHandle destination = TargetHandle.FromId(bloom2RTId);
        private readonly TargetHandle blurSum = TargetHandle.FromId(blurSumId);
        private readonly string m_ProfilingSampler = ProfilingLabel;
        private TargetHandle source;
        private TargetDesc m_OpaqueDesc;

        /// <summary>A pass with the materials and values of <paramref name="setting"/> as they are now.</summary>
        public CustomRenderPass(Setting setting)
            : base(ProfilingLabel)
        {
            ArgumentNullException.ThrowIfNull(setting);
            m_BlendMaterial = setting.BlendMaterial;
            m_BloomLuminance = setting.BloomLuminance;
            m_BloomBlur = setting.BloomBlur;
            m_AddBloomMaterial = setting.AddBloomMaterial;
            m_BlurAmount = setting.BlurAmount;
            m_DownSample = setting.DownSample;
        }

        /// <summary>Allocates "_BlurRT1", "_BlurRT2" and "_BlurSum" at the camera's size and keeps the camera colour as the source.</summary>
        public override void SetupCamera(CommandList commands, in CameraFrame frame)
        {
            ArgumentNullException.ThrowIfNull(commands);
            m_OpaqueDesc = frame.Target with { Samples = 1, Filter = FilterMode.Bilinear };
            Allocate(commands);
            source = frame.Renderer.CameraColorTarget;
        }

        /// <inheritdoc />
        public override void Execute(RenderContext context, in CameraFrame frame)
        {
            ArgumentNullException.ThrowIfNull(context);
            CommandList cmd = CommandListPool.Get();
            try
            {
                cmd.BeginSample(m_ProfilingSampler);
                // Again at the camera's size: the grab re-made the pair at half size, and a pass at this
                // event may have released it. Equal descriptors keep the targets the set-up made.
                Allocate(cmd);
                cmd.Blit(source, bloom, m_BloomLuminance, 0);
                // The sum starts empty: the accumulation adds each of the four blurs to it.
                cmd.SetRenderTarget(blurSum);
                cmd.ClearRenderTarget(false, true, Color.Clear);
                SeparableBlurStep.Record(cmd, bloom, destination, m_BloomBlur, m_BlurAmount,
                    SeparableBlurStep.ScreenSize(frame.Camera.Engine.Display), blurSum, m_BlendMaterial);
                cmd.Blit(blurSum, bloom, m_AddBloomMaterial);
                cmd.Blit(bloom, source);
                cmd.ReleaseTemporary(bloomRTId);
                cmd.ReleaseTemporary(bloom2RTId);
                cmd.ReleaseTemporary(blurSumId);
                cmd.EndSample(m_ProfilingSampler);
                context.Execute(cmd);
            }
            finally
            {
                CommandListPool.Release(cmd);
            }
        }

        private void Allocate(CommandList commands)
        {
            commands.GetTemporary(bloomRTId, m_OpaqueDesc);
            commands.GetTemporary(bloom2RTId, m_OpaqueDesc);
            commands.GetTemporary(blurSumId, m_OpaqueDesc);
        }
    }
}
