using System.Numerics;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// The after-rendering blend of the main camera: the luminance material picks the bright parts of the
/// camera colour, the separable blur step softens them, the blend material lays them over the image,
/// an edge-detection material chosen by index optionally outlines it, and the result goes into
/// "_AfterPostProcessTexture" and over the camera colour.
/// </summary>
public sealed class BlendPPRenderPassFeature : RendererFeature
{
    private const string BlendShader = "Hidden/BlendPP";
    private const string LuminShader = "Hidden/LuminanceGet";
    private const string k_BlurShader = "Hidden/Blur";

    private readonly int m_Threshold;
    private readonly int m_Intensity;

    /// <summary>The settings, from the renderer configuration.</summary>
    public Setting setting;

    private CustomRenderPass? m_ScriptablePass;

    /// <summary>A feature with the default settings.</summary>
    public BlendPPRenderPassFeature()
    {
        setting = new Setting();
        m_Threshold = ShaderIds.Get("_LuminanceThreshold");
        m_Intensity = ShaderIds.Get("_LuminanceIntensity");
    }

    /// <summary>
    /// Makes the three materials, sets threshold and intensity, takes the edge-detection material at
    /// <see cref="Setting.MaterialType"/> and builds a new pass. Without such an entry the feature is
    /// created all the same; with <see cref="Setting.EdgeOn"/> it warns and the edge step is skipped.
    /// A missing shader is reported by the engine, and the feature then has no pass.
    /// </summary>
    public override void Create(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        setting ??= new Setting();
        setting.BlendPPMaterial = world.CreateEngineMaterial(BlendShader);
        setting.BloomLuminance = world.CreateEngineMaterial(LuminShader);
        setting.BloomBlur = world.CreateEngineMaterial(k_BlurShader);
        setting.BloomLuminance?.SetFloat(m_Threshold, setting.Threshold);
        setting.BlendPPMaterial?.SetFloat(m_Intensity, setting.Intensity);
        if (setting.BlendPPMaterial is null || setting.BloomLuminance is null || setting.BloomBlur is null)
        {
            // Reported by the engine: plain copies in place of the missing materials would replace the picture.
            m_ScriptablePass = null;
            return;
        }
        Material[]? edges = setting.EdgeDetection;
        Material? edge = edges is not null && (uint)setting.MaterialType < (uint)edges.Length ? edges[setting.MaterialType] : null;
        if (setting.EdgeOn && edge is null)
            world.Log.Warning($"Renderer feature '{Name}': EdgeDetection has no material at MaterialType {setting.MaterialType}; the edge step is skipped.");
        m_ScriptablePass = new CustomRenderPass(setting, edge) { Event = PipelineEvent.AfterRendering };
    }

    /// <inheritdoc />
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (frame.IsMainCamera && m_ScriptablePass is not null)
            renderer.Enqueue(m_ScriptablePass);
    }

    /// <summary>Threshold, intensity, blur amount, edge step and the materials of the blend.</summary>
    public sealed class Setting
    {
        /// <summary>"_LuminanceThreshold" of the luminance material.</summary>
        public float Threshold;

        /// <summary>"_LuminanceIntensity" of the blend material.</summary>
        public float Intensity;

        /// <summary>Blur amount of the separable blur step in screen pixels.</summary>
        public Vector2 BlurAmount;

        /// <summary>The blend material, made at creation from "Hidden/BlendPP".</summary>
        public Material? BlendPPMaterial;

        /// <summary>The luminance material, made at creation from "Hidden/LuminanceGet".</summary>
        public Material? BloomLuminance;

        /// <summary>The blur material, made at creation from "Hidden/Blur".</summary>
        public Material? BloomBlur;

        /// <summary>Runs the edge-detection step.</summary>
        public bool EdgeOn;

        /// <summary>Index of the edge-detection material in <see cref="EdgeDetection"/>.</summary>
        public int MaterialType = 1;

        /// <summary>Edge-detection materials, from the renderer configuration.</summary>
        public Material[]? EdgeDetection;
    }

    /// <summary>Luminance, blur, blend, optional edges, copies into "_AfterPostProcessTexture" and the camera colour.</summary>
    public sealed class CustomRenderPass : RenderPass
    {
        private const string ProfilingLabel = "After PP Pass";
        private static readonly int temporaryRTId = ShaderIds.Get("_BlurRT1");
        private static readonly int bloomRTId = ShaderIds.Get("_BlurRT2");
        private static readonly int SceneTexelSizeId = ShaderIds.Get("_SceneTexelSize");
        private static readonly TargetHandle CameraColor = TargetHandle.Named("_CameraColorTexture");

        private readonly Material? m_BlendPPMaterial;
        private readonly Material? m_BloomLuminance;
        private readonly Material? m_BloomBlur;
        private readonly Material? m_EdgeDetection;
        private readonly bool m_EdgeOn;
        private readonly Vector2 m_BlurAmount;
        private readonly TargetHandle destination = TargetHandle.FromId(temporaryRTId);
        private readonly TargetHandle bloom = TargetHandle.FromId(bloomRTId);
        private readonly int afterPostProcessTexture = ShaderIds.Get("_AfterPostProcessTexture");
        private readonly string m_ProfilingSampler = ProfilingLabel;
        private TargetDesc m_OpaqueDesc;

        /// <summary>A pass with the materials and values of <paramref name="setting"/> as they are now, and <paramref name="edgeDetection"/>.</summary>
        public CustomRenderPass(Setting setting, Material? edgeDetection)
            : base(ProfilingLabel)
        {
            ArgumentNullException.ThrowIfNull(setting);
            m_BlendPPMaterial = setting.BlendPPMaterial;
            m_BloomLuminance = setting.BloomLuminance;
            m_BloomBlur = setting.BloomBlur;
            m_EdgeDetection = edgeDetection;
            m_EdgeOn = setting.EdgeOn;
            m_BlurAmount = setting.BlurAmount;
        }

        /// <summary>Allocates "_BlurRT2" and "_BlurRT1" at the camera's size, one sample, bilinear.</summary>
        public override void SetupCamera(CommandList commands, in CameraFrame frame)
        {
            ArgumentNullException.ThrowIfNull(commands);
            m_OpaqueDesc = frame.Target with { Samples = 1, Filter = FilterMode.Bilinear };
            commands.GetTemporary(bloomRTId, m_OpaqueDesc);
            commands.GetTemporary(temporaryRTId, m_OpaqueDesc);
        }

        /// <inheritdoc />
        public override void Execute(RenderContext context, in CameraFrame frame)
        {
            ArgumentNullException.ThrowIfNull(context);
            Vector2 screen = SeparableBlurStep.ScreenSize(frame.Camera.Engine.Display);
            CommandList cmd = CommandListPool.Get();
            try
            {
                cmd.BeginSample(m_ProfilingSampler);
                // Again at the camera's size: the grab re-made the pair at half size, and a bloom at this
                // event may have released it. Equal descriptors keep the targets the set-up made.
                cmd.GetTemporary(bloomRTId, m_OpaqueDesc);
                cmd.GetTemporary(temporaryRTId, m_OpaqueDesc);
                cmd.Blit(CameraColor, bloom, m_BloomLuminance, 0);
                SeparableBlurStep.Record(cmd, bloom, destination, m_BloomBlur, m_BlurAmount, screen);
                cmd.Blit(bloom, destination, m_BlendPPMaterial, 0);
                if (m_EdgeOn && m_EdgeDetection is not null)
                {
                    m_EdgeDetection.SetVector(SceneTexelSizeId, new Vector4(1f / screen.X, 1f / screen.Y, 0, 0));
                    cmd.Blit(destination, bloom, m_EdgeDetection, 0);
                    cmd.Blit(bloom, destination);
                }
                // The post-processing framework names its after-rendering result so; without it there is nothing to fill.
                if (context.World.Globals.GetTexture(afterPostProcessTexture) is TargetTexture)
                    cmd.Blit(destination, TargetHandle.FromId(afterPostProcessTexture));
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
