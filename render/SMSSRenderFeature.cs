using System.Globalization;
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// A multiple-scattering blur of the main camera's colour, before post-processing, with the shader
/// "Hidden/SSMS": a prefiltered copy is reduced through a chain of up to 16 smaller targets, built back
/// up, and the shader's last pass blends the result into the camera image, faded across distance by
/// the settings' ramp.
/// </summary>
public sealed class SMSSRenderFeature : RendererFeature
{
    /// <summary>The settings, replaced by the renderer configuration.</summary>
    public Settings settings = new();

    private SMSSRenderPass? m_ScriptablePass;

    /// <summary>Builds a new pass (and material) from <see cref="settings"/> at the event before post-processing.</summary>
    public override void Create(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_ScriptablePass = new SMSSRenderPass(settings, world) { Event = PipelineEvent.BeforePostProcessing };
    }

    /// <summary>
    /// Enqueues the scattering for the main camera only. Without its shader (reported once when the
    /// material was made) the pass is left out rather than failing every frame.
    /// </summary>
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (!frame.IsMainCamera || m_ScriptablePass is not { HasMaterial: true })
            return;
        renderer.Enqueue(m_ScriptablePass);
    }

    /// <summary>The scattering's settings. The ranges and texts in the remarks bind an editor only.</summary>
    public sealed class Settings
    {
        /// <summary>Makes the transition between under and over the threshold gradual, 0 to 1; it does not change the curve.</summary>
        public float softKnee = 0.5f;

        /// <summary>Changes the extent of the veiling effects in a screen resolution-independent fashion, 1 to 7.</summary>
        public float radius = 7f;

        /// <summary>Higher numbers create a softer look, but artifacts are more pronounced; 0.1 to 100.</summary>
        public float blurWeight = 1f;

        /// <summary>Blend factor of the result image, 0 to 1.</summary>
        public float intensity = 1f;

        /// <summary>Controls filter quality and buffer resolution (full size when on, half when off).</summary>
        public bool highQuality = true;

        /// <summary>Reduces flashing noise with an additional filter.</summary>
        public bool antiFlicker = true;

        /// <summary>A 1D gradient that determines how the effect fades across distance; none leaves "_FadeTex" unset.</summary>
        public Texture? fadeRamp;

        /// <summary>Tints the resulting blur.</summary>
        public Color blurTint = Color.White;
    }

    /// <summary>
    /// Records the scattering chain. Every chain target has the camera's colour format (an HDR camera
    /// keeps its bright values, which the scattering spreads), no depth and bilinear filtering, at
    /// least one pixel a side, and lives only during one execute.
    /// </summary>
    public sealed class SMSSRenderPass : RenderPass
    {
        /// <summary>The length of the chain arrays and the most levels the chain has.</summary>
        public const int kMaxIterations = 16;

        private const string ProfilingName = "SSMS";

        private readonly Settings m_settings;
        private readonly string m_SSMSShader;
        private readonly Material? SSMSMaterial;
        private TargetDesc m_cameraTextureDescriptor;

        /// <summary>A pass reading <paramref name="settings"/> (held, not copied), its material made with <paramref name="world"/>; it rebuilds the chain identifiers.</summary>
        public SMSSRenderPass(Settings settings, RenderWorld world)
            : base("SMSSRenderPass")
        {
            ArgumentNullException.ThrowIfNull(settings);
            ArgumentNullException.ThrowIfNull(world);
            m_SSMSShader = "Hidden/SSMS";
            m_settings = settings;
            SSMSMaterial = world.CreateEngineMaterial(m_SSMSShader);
            int[] up = new int[kMaxIterations], down = new int[kMaxIterations];
            for (int i = 0; i < kMaxIterations; i++)
            {
                up[i] = ShaderIds.Get("_BlurMipUp" + i.ToString(CultureInfo.InvariantCulture));
                down[i] = ShaderIds.Get("_BlurMipDown" + i.ToString(CultureInfo.InvariantCulture));
            }
            _BlurMipUp = up;
            _BlurMipDown = down;
            // The fade ramp is read at each pixel's depth.
            ConfigureInput(PassInput.Depth);
        }

        /// <summary>The identifiers of "_BlurMipUp0" to "_BlurMipUp15", replaced by every construction.</summary>
        public static int[] _BlurMipUp { get; private set; } = [];

        /// <summary>The identifiers of "_BlurMipDown0" to "_BlurMipDown15", replaced by every construction.</summary>
        public static int[] _BlurMipDown { get; private set; } = [];

        /// <summary>False when the scattering shader is missing: the pass has nothing to draw with.</summary>
        public bool HasMaterial => SSMSMaterial is not null;

        /// <summary>Keeps the camera target's descriptor; allocates nothing.</summary>
        public override void Configure(CommandList commands, in TargetDesc cameraTarget) => m_cameraTextureDescriptor = cameraTarget;

        /// <summary>Sets the scattering material, then reduces, enlarges and blends the chain back into the camera colour.</summary>
        public override void Execute(RenderContext context, in CameraFrame frame)
        {
            ArgumentNullException.ThrowIfNull(context);
            Material? material = SSMSMaterial;
            if (material is null)
                return;
            Settings s = m_settings;
            ScatteringChain chain = ScatteringChain.For(m_cameraTextureDescriptor.Width, m_cameraTextureDescriptor.Height, s.radius, s.highQuality);
            // The soft knee stays at its minimum whatever softKnee says: k = 0.00001.
            const float knee = 0.00001f;
            material.SetFloat("_Threshold", 0f);
            material.SetVector("_Curve", new Vector4(-knee, knee * 2f, 0.25f / knee, 0f));
            material.SetFloat("_PrefilterOffs", s.antiFlicker && !s.highQuality ? -0.5f : 0f);
            material.SetFloat("_SampleScale", chain.SampleScale);
            material.SetFloat("_Intensity", s.intensity);
            material.SetTexture("_FadeTex", s.fadeRamp);
            material.SetFloat("_BlurWeight", s.blurWeight);
            material.SetFloat("_Radius", s.radius);
            material.SetColor("_BlurTint", s.blurTint);

            TextureFormat format = m_cameraTextureDescriptor.Format;
            TargetHandle camera = frame.CameraColor;
            CommandList cmd = CommandListPool.Get(ProfilingName);
            try
            {
                cmd.BeginSample(ProfilingName);
                int prefiltered = ShaderIds.Get("_prefiltered");
                cmd.GetTemporary(prefiltered, ChainTarget(chain.Width, chain.Height, format));
                TargetHandle last = TargetHandle.FromId(prefiltered);
                cmd.Blit(camera, last, material, s.antiFlicker ? 1 : 0);

                int tw = chain.Width, th = chain.Height;
                for (int level = 0; level < chain.Levels; level++)
                {
                    TargetHandle down = TargetHandle.FromId(_BlurMipDown[level]);
                    cmd.GetTemporary(_BlurMipDown[level], ChainTarget(tw / 4, th / 4, format));
                    cmd.Blit(last, down, material, level > 0 ? 4 : s.antiFlicker ? 3 : 2);
                    last = down;
                    tw = Math.Max(1, tw / 2);
                    th = Math.Max(1, th / 2);
                }

                for (int level = chain.Levels - 2; level >= 0; level--)
                {
                    cmd.SetGlobalTexture("_SMSSBaseTex", TargetHandle.FromId(_BlurMipDown[level]));
                    tw *= 2;
                    th *= 2;
                    TargetHandle up = TargetHandle.FromId(_BlurMipUp[level]);
                    cmd.GetTemporary(_BlurMipUp[level], ChainTarget(tw, th, format));
                    cmd.Blit(last, up, material, s.highQuality ? 6 : 5);
                    last = up;
                }

                cmd.SetGlobalTexture("_SMSSBaseTex", camera);
                cmd.Blit(last, camera, material, s.highQuality ? 8 : 7);

                for (int i = 0; i < kMaxIterations; i++)
                {
                    cmd.ReleaseTemporary(_BlurMipDown[i]);
                    cmd.ReleaseTemporary(_BlurMipUp[i]);
                }
                cmd.ReleaseTemporary(prefiltered);
                cmd.EndSample(ProfilingName);
                context.Execute(cmd);
            }
            finally
            {
                CommandListPool.Release(cmd);
            }
        }

        private static TargetDesc ChainTarget(int width, int height, TextureFormat format) =>
            new(Math.Max(1, width), Math.Max(1, height), format, DepthBits: 0, Samples: 1, Filter: FilterMode.Bilinear);
    }
}
