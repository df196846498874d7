using System.Numerics;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// Blooms the mask "_TransparentMask" that <see cref="MultiRTRenderFeature"/> draws beside the camera
/// colour, for every camera, after the transparents: a prefilter into a full-size level, a two-blit
/// blur on each smaller level on the way down, one combining blit per level on the way up, and a final
/// blit into the camera colour, all with the shader "Hidden/Kessa/MRTBloom".
/// <para>
/// A missing shader is reported once at creation (by the engine's material maker) and the feature
/// then enqueues nothing. A camera without the mask skips the bloom with one warning.
/// </para>
/// </summary>
public sealed class BloomForMRTRenderFeature : RendererFeature
{
    /// <summary>The settings; the pass holds the same record, so changes take effect at the next execute.</summary>
    public Settings settings = new();

    private BloomForMRTRenderPass? m_ScriptablePass;

    /// <summary>Makes a new pass, and with it a new material, at <see cref="PipelineEvent.AfterTransparents"/>.</summary>
    public override void Create(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        settings ??= new Settings();
        m_ScriptablePass = new BloomForMRTRenderPass(world, settings) { Event = PipelineEvent.AfterTransparents };
    }

    /// <summary>Enqueues the pass for every camera, unless it has no material.</summary>
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (m_ScriptablePass?.MRTBloomMaterial is not null)
            renderer.Enqueue(m_ScriptablePass);
    }

    /// <summary>The settings of <see cref="BloomForMRTRenderFeature"/>.</summary>
    public sealed class Settings
    {
        /// <summary>The threshold, in gamma space; it enters "_Params" converted to linear.</summary>
        public float Threshold;

        /// <summary>The first component of "_Bloom_Params".</summary>
        public float Intensity;

        /// <summary>0 to 1 (clamped): how much of the smaller level each level of the way up takes.</summary>
        public float Scatter;

        /// <summary>Red, green and blue are the last three components of "_Bloom_Params", unconverted.</summary>
        public Color Tint = Color.White;

        /// <summary>Levels removed from the count the camera size gives.</summary>
        public int SkipIterations = 5;

        /// <summary>Switches the material's keyword "_BLOOM_HQ".</summary>
        public bool highQualityFiltering;
    }

    /// <summary>The pyramid of "_MRTBloomMipDown{i}" and "_MRTBloomMipUp{i}" levels.</summary>
    public sealed class BloomForMRTRenderPass : RenderPass
    {
        /// <summary>The largest number of levels.</summary>
        public const int kMaxIterations = 16;

        private const string ProfilerTag = "MRT Bloom";
        private const int PassPrefilter = 0, PassBlurFirst = 1, PassBlurSecond = 2, PassUpsample = 3, PassFinal = 4;

        private static readonly int TransparentMaskId = MultiRTRenderFeature.MultiRTPreRenderPass._TransparentMask;
        private static readonly int[] _BlurMipDown = LevelIds("_MRTBloomMipDown");
        private static readonly int[] _BlurMipUp = LevelIds("_MRTBloomMipUp");

        private readonly Settings m_settings;
        private readonly string m_MRTBloom = "Hidden/Kessa/MRTBloom";
        private readonly bool m_UseRGBM;
        private readonly EngineLog m_Log;
        private TargetDesc m_cameraTextureDescriptor;
        private bool m_ReportedMissingMask;

        /// <summary>
        /// Keeps <paramref name="settings"/>, makes the material from "Hidden/Kessa/MRTBloom" and
        /// chooses RGBM when the device cannot both filter and render the 11-11-10 float format.
        /// </summary>
        public BloomForMRTRenderPass(RenderWorld world, Settings settings)
            : base("BloomForMRTRenderPass")
        {
            ArgumentNullException.ThrowIfNull(world);
            ArgumentNullException.ThrowIfNull(settings);
            m_settings = settings;
            m_Log = world.Log;
            MRTBloomMaterial = world.CreateEngineMaterial(m_MRTBloom);
            m_UseRGBM = !world.SupportsFormat(TextureFormat.R11G11B10F, FormatSupport.LinearFilter | FormatSupport.Render);
        }

        /// <summary>The material made from "Hidden/Kessa/MRTBloom"; null when the shader is missing.</summary>
        public Material? MRTBloomMaterial { get; }

        /// <summary>The number of levels for a camera target of <paramref name="width"/> x <paramref name="height"/>, 1 to <see cref="kMaxIterations"/>.</summary>
        public static int LevelCount(int width, int height, int skipIterations)
        {
            int longer = Math.Max(width / 2, height / 2);
            // Kept in float until clamped: log2 of a zero size is -infinity, which no int can hold.
            float levels = MathF.Floor((float)Math.Log2(longer) - 1f) - skipIterations;
            return (int)Math.Clamp(levels, 1f, kMaxIterations);
        }

        /// <summary>Keeps the camera target's descriptor for the next execute; sets no target.</summary>
        public override void Configure(CommandList commands, in TargetDesc cameraTarget) => m_cameraTextureDescriptor = cameraTarget;

        /// <summary>Records the pyramid from "_TransparentMask" into the camera colour.</summary>
        public override void Execute(RenderContext context, in CameraFrame frame)
        {
            ArgumentNullException.ThrowIfNull(context);
            Material? material = MRTBloomMaterial;
            if (material is null)
                return;
            if (!context.TryGetTemporary(TransparentMaskId, out _))
            {
                ReportMissingMask(frame.Camera);
                return;
            }
            CommandList cmd = CommandListPool.Get();
            cmd.BeginSample(ProfilerTag);
            SetMaterialParameters(material);
            int w = m_cameraTextureDescriptor.Width, h = m_cameraTextureDescriptor.Height;
            int tw = w / 2, th = h / 2;
            int n = LevelCount(w, h, m_settings.SkipIterations);
            TargetDesc level = m_cameraTextureDescriptor with { Filter = FilterMode.Bilinear };

            cmd.GetTemporary(_BlurMipDown[0], level);
            // With one level there is no way up: the final blit reads down level 0 itself.
            if (n > 1)
                cmd.GetTemporary(_BlurMipUp[0], level);
            cmd.Blit(TargetHandle.FromId(TransparentMaskId), Down(0), material, PassPrefilter);

            for (int i = 1; i < n; i++)
            {
                tw = Math.Max(1, tw / 2);
                th = Math.Max(1, th / 2);
                TargetDesc smaller = level with { Width = tw, Height = th };
                cmd.GetTemporary(_BlurMipDown[i], smaller);
                cmd.GetTemporary(_BlurMipUp[i], smaller);
                cmd.Blit(Down(i - 1), Up(i), material, PassBlurFirst);
                cmd.Blit(Up(i), Down(i), material, PassBlurSecond);
            }

            for (int i = n - 2; i >= 0; i--)
            {
                TargetHandle lowMip = i == n - 2 ? Down(n - 1) : Up(i + 1);
                cmd.SetGlobalTexture(ShaderIDs.SourceTexLowMip, lowMip);
                cmd.Blit(Down(i), BlitDstDiscardContent(cmd, Up(i)), material, PassUpsample);
            }

            cmd.Blit(n > 1 ? Up(0) : Down(0), frame.Renderer.CameraColorTarget, material, PassFinal);

            // Up level 0 stays allocated, visible under its name to the camera's later shaders.
            for (int i = 0; i < n; i++)
            {
                cmd.ReleaseTemporary(_BlurMipDown[i]);
                if (i > 0)
                    cmd.ReleaseTemporary(_BlurMipUp[i]);
            }
            cmd.EndSample(ProfilerTag);
            context.Execute(cmd);
            CommandListPool.Release(cmd);
        }

        /// <summary>"_Params", "_Bloom_Params", "_Bloom_RGBM" and the keywords, on the material itself.</summary>
        private void SetMaterialParameters(Material material)
        {
            Settings s = m_settings;
            float threshold = Color.GammaToLinear(s.Threshold);
            float scatter = 0.05f + 0.9f * Math.Clamp(s.Scatter, 0f, 1f);
            material.SetVector(ShaderIDs.Params, new Vector4(scatter, 65472f, threshold, threshold * 0.5f));
            material.Keywords.Set(ShaderIDs.BloomHQ, s.highQualityFiltering);
            material.Keywords.Set(ShaderIDs.UseRGBM, m_UseRGBM);
            material.SetVector(ShaderIDs.BloomParams, new Vector4(s.Intensity, s.Tint.R, s.Tint.G, s.Tint.B));
            material.SetFloat(ShaderIDs.BloomRGBM, m_UseRGBM ? 1f : 0f);
        }

        private void ReportMissingMask(Camera camera)
        {
            if (m_ReportedMissingMask)
                return;
            m_ReportedMissingMask = true;
            m_Log.Warning($"MRT bloom: camera '{camera.Name}' has no \"_TransparentMask\" (no mask pre-pass drew it for the camera); the bloom is skipped for cameras without one.");
        }

        /// <summary>Binds <paramref name="target"/> alone, its colour not loaded but stored, its depth neither; returns it as the blit's destination.</summary>
        private static TargetHandle BlitDstDiscardContent(CommandList cmd, TargetHandle target)
        {
            cmd.SetRenderTarget(target, LoadAction.DontCare, StoreAction.Store, LoadAction.DontCare, StoreAction.DontCare);
            return target;
        }

        private static TargetHandle Down(int level) => TargetHandle.FromId(_BlurMipDown[level]);

        private static TargetHandle Up(int level) => TargetHandle.FromId(_BlurMipUp[level]);

        private static int[] LevelIds(string prefix)
        {
            var ids = new int[kMaxIterations];
            for (int i = 0; i < ids.Length; i++)
                ids[i] = ShaderIds.Get(prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return ids;
        }

        private static class ShaderIDs
        {
            internal static readonly int Params = ShaderIds.Get("_Params");
            internal static readonly int BloomParams = ShaderIds.Get("_Bloom_Params");
            internal static readonly int BloomRGBM = ShaderIds.Get("_Bloom_RGBM");
            internal static readonly int SourceTexLowMip = ShaderIds.Get("_MRTSourceTexLowMip");
            internal static readonly int BloomHQ = ShaderIds.Get("_BLOOM_HQ");
            internal static readonly int UseRGBM = ShaderIds.Get("_USE_RGBM");
        }
    }
}
