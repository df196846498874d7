using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// The reflection blur of the mirror camera "Planar Reflections" (and of no other camera): copies the
/// camera's target, publishes the copy as "_PlanarReflectionOriginBlurTexture", blurs a
/// <see cref="BlurSettings.DownSample"/>-shifted version of it <see cref="BlurSettings.Iteration"/>
/// times, optionally within a soft circle, optionally writes the result back over the camera's target
/// and publishes it as "_PlanarReflectionBlurTexture".
/// <para>
/// Both published images live in textures the pass owns, not in the mirror camera's temporaries: the
/// main camera draws after the mirror camera is done, when its temporaries are freed.
/// </para>
/// </summary>
public sealed class BlurCircleMaskRenderFeature : RendererFeature
{
    private const string k_BlurShader = "Hidden/Blur";

    private Material? m_BlurMaterial;

    /// <summary>The settings, from the renderer configuration.</summary>
    public BlurSettings m_Settings = new();

    private GrabCircleMaskPass? m_grabPass;

    /// <summary>
    /// Makes a fresh blur material and a new pass at the configured event. The textures of an earlier
    /// pass go back to the pool; a missing shader (reported by the engine) leaves plain copies.
    /// </summary>
    public override void Create(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_BlurMaterial = world.CreateEngineMaterial(k_BlurShader);
        m_Settings ??= new BlurSettings();
        m_grabPass?.ReleaseTextures();
        m_grabPass = new GrabCircleMaskPass(m_BlurMaterial, m_Settings, world.TexturePool) { Event = m_Settings.RenderPassEvent };
    }

    /// <inheritdoc />
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (m_grabPass is not null && string.Equals(frame.Camera.Name, PlanarReflections.MirrorCameraName, StringComparison.Ordinal))
            renderer.Enqueue(m_grabPass);
    }

    /// <summary>The pass: grab, optional circle mask, repeated blur steps, optional copy back, publication.</summary>
    public sealed class GrabCircleMaskPass : RenderPass
    {
        private const string ProfilingLabel = "Blur Refraction Pass";
        private const string BlurRT1 = "_BlurRT1";
        private const string BlurRT2 = "_BlurRT2";
        private const string CircleMaskKeyword = "_IS_CIRCLE_MASK";
        private const int MaxShift = 31;

        private readonly string m_ProfilingSampler;
        private readonly Material? m_BlurMaterial;
        private readonly int _planarReflectionTextureId;
        private readonly int _planarReflectionOriginTextureId;
        private readonly BlurSettings m_Settings;
        private TargetDesc m_OpaqueDesc;
        private readonly TargetHandle m_ColorHandle;
        private readonly TargetTexturePool m_Pool;
        private TargetTexture? m_OriginTexture;
        private TargetTexture? m_BlurTexture;

        /// <summary>A pass blurring with <paramref name="blurMaterial"/> as <paramref name="settings"/> (held, not copied) say; its images come from <paramref name="pool"/>.</summary>
        public GrabCircleMaskPass(Material? blurMaterial, BlurSettings settings, TargetTexturePool pool)
            : base(ProfilingLabel)
        {
            ArgumentNullException.ThrowIfNull(settings);
            ArgumentNullException.ThrowIfNull(pool);
            m_ProfilingSampler = ProfilingLabel;
            _planarReflectionTextureId = ShaderIds.Get("_PlanarReflectionBlurTexture");
            _planarReflectionOriginTextureId = ShaderIds.Get("_PlanarReflectionOriginBlurTexture");
            m_BlurMaterial = blurMaterial;
            m_Settings = settings;
            m_Pool = pool;
            m_ColorHandle = TargetHandle.CameraTarget;
        }

        /// <summary>Takes the camera's descriptor with one sample per pixel.</summary>
        public override void Configure(CommandList commands, in TargetDesc cameraTarget) =>
            m_OpaqueDesc = cameraTarget with { Samples = 1 };

        /// <inheritdoc />
        public override void Execute(RenderContext context, in CameraFrame frame)
        {
            BlurSettings settings = m_Settings;
            TargetDesc image = m_OpaqueDesc with { DepthBits = 0, Filter = FilterMode.Bilinear };
            m_OriginTexture = Keep(m_OriginTexture, image, "_PlanarReflectionOriginBlurTexture");
            int shift = Math.Clamp(settings.DownSample, 0, MaxShift);
            m_OpaqueDesc = m_OpaqueDesc with
            {
                Width = Math.Max(1, m_OpaqueDesc.Width >> shift),
                Height = Math.Max(1, m_OpaqueDesc.Height >> shift),
                Filter = FilterMode.Bilinear,
            };
            m_BlurTexture = Keep(m_BlurTexture, m_OpaqueDesc with { DepthBits = 0 }, "_PlanarReflectionBlurTexture");

            CommandList cmd = CommandListPool.Get();
            try
            {
                cmd.BeginSample(m_ProfilingSampler);
                TargetHandle origin = TargetHandle.FromTexture(m_OriginTexture), blurred = TargetHandle.FromTexture(m_BlurTexture);
                cmd.Blit(m_ColorHandle, origin);
                cmd.SetGlobalTexture(_planarReflectionOriginTextureId, origin);
                TargetHandle blur1 = TargetHandle.Named(BlurRT1), blur2 = TargetHandle.Named(BlurRT2);
                cmd.GetTemporary(blur1.Id, m_OpaqueDesc);
                cmd.GetTemporary(blur2.Id, m_OpaqueDesc);
                cmd.Blit(origin, blur1);
                if (settings.IsNeedMask && m_BlurMaterial is not null)
                {
                    // Never switched off here: the keyword stays until a new creation makes a fresh material.
                    m_BlurMaterial.EnableKeyword(CircleMaskKeyword);
                    m_BlurMaterial.SetFloat("_Radius", settings.CircleRadius);
                    m_BlurMaterial.SetFloat("_Feather", settings.CircleFeather);
                }
                var screen = SeparableBlurStep.ScreenSize(frame.Camera.Engine.Display);
                for (int i = 0; i < settings.Iteration; i++)
                    SeparableBlurStep.Record(cmd, blur1, blur2, m_BlurMaterial, settings.BlurAmount, screen);
                cmd.Blit(blur1, blurred);
                if (settings.IsToScreen)
                    cmd.Blit(blur1, m_ColorHandle);
                cmd.SetGlobalTexture(_planarReflectionTextureId, blurred);
                cmd.ReleaseTemporary(blur1.Id);
                cmd.ReleaseTemporary(blur2.Id);
                cmd.EndSample(m_ProfilingSampler);
                context.Execute(cmd);
            }
            finally
            {
                CommandListPool.Release(cmd);
            }
        }

        /// <summary>Gives the pass's images back to the pool, which unnames them in the globals (a new creation replaces the pass).</summary>
        internal void ReleaseTextures()
        {
            m_Pool.Release(m_OriginTexture);
            m_Pool.Release(m_BlurTexture);
            m_OriginTexture = null;
            m_BlurTexture = null;
        }

        /// <summary><paramref name="current"/> when it has <paramref name="desc"/>; otherwise it goes back to the pool for one that has.</summary>
        private TargetTexture Keep(TargetTexture? current, in TargetDesc desc, string name)
        {
            if (current is not null && current.Desc == desc)
                return current;
            m_Pool.Release(current);
            return m_Pool.Get(desc, name);
        }
    }
}
