using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// Blooms the camera colour with a material of the renderer configuration, for every camera, after
/// the transparents: a first downsample under a luminance threshold, a chain of downsamples, a chain
/// of upsamples that each see the next smaller level as "_PrewMip", and a final blit into the camera
/// colour. The image "_BloomBlitTex" of <see cref="SingleBloomPreRenderFeature"/> is there for the
/// material's shader to read.
/// <para>
/// Without <see cref="BloomMat"/>, or with a <see cref="BlitStep"/> below 1, the feature writes one
/// error and enqueues nothing.
/// </para>
/// </summary>
public sealed class SingleBloomRenderFeature : RendererFeature
{
    /// <summary>The bloom material; its shader has the passes 0 to 3 of <see cref="SingleBloomRenderPass"/>.</summary>
    public Material? BloomMat;

    /// <summary>The number of down levels (1 to 14 in the editor).</summary>
    public int BlitStep = 7;

    /// <summary>Handed to the shader as the global "_luminanceThreshole" (0 to 1 in the editor).</summary>
    public float LuminanceThreshole = 1f;

    private const string NoBloom = "it draws no bloom";

    private readonly FeatureProblem m_Problem = new();
    private SingleBloomRenderPass? m_ScriptablePass;

    /// <summary>Makes a new pass at <see cref="PipelineEvent.AfterTransparents"/>; a missing material is reported now.</summary>
    public override void Create(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_Problem.Reset(world.Log);
        m_ScriptablePass = new SingleBloomRenderPass { Event = PipelineEvent.AfterTransparents };
        if (BloomMat is null)
            m_Problem.Report(this, "no BloomMat is set", NoBloom);
    }

    /// <summary>Copies the material, the step count and the threshold into the pass and enqueues it for every camera.</summary>
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (m_ScriptablePass is null)
            return;
        m_ScriptablePass.Setup(BloomMat, BlitStep, LuminanceThreshole);
        if (BloomMat is null)
        {
            m_Problem.Report(this, "no BloomMat is set", NoBloom);
            return;
        }
        if (BlitStep < 1)
        {
            if (!m_Problem.Reported)
                m_Problem.Report(this, $"BlitStep {BlitStep} leaves no level (1 is the least)", NoBloom);
            return;
        }
        renderer.Enqueue(m_ScriptablePass);
    }

    /// <summary>The chain of "BloomDown{i}" and "BloomUp{j}" levels.</summary>
    public sealed class SingleBloomRenderPass : RenderPass
    {
        private static readonly Lock NamesGate = new();
        private static string[] s_DownNames = [];
        private static string[] s_UpNames = [];

        /// <summary>The bloom material, copied from the feature before every enqueue.</summary>
        public Material? bloomMat;

        /// <summary>The number of down levels, copied from the feature before every enqueue.</summary>
        public int _blit_step = 7;

        /// <summary>The luminance threshold, copied from the feature before every enqueue.</summary>
        public float _LuminanceThreshole = 1f;

        /// <summary>The material pass of the first downsample.</summary>
        public int PASS_DOWNSIZE_FIRST = 3;

        /// <summary>The material pass of the further downsamples.</summary>
        public int PASS_DOWNSIZE = 0;

        /// <summary>The material pass of the upsamples.</summary>
        public int PASS_UPSIZE = 1;

        /// <summary>The material pass of the final blit.</summary>
        public int PASS_BLIT = 2;

        /// <summary>The identifier of "_PrewMip": the next smaller level an upsample sees.</summary>
        public int Shader_PreMip = ShaderIds.Get("_PrewMip");

        /// <summary>The identifier of "_luminanceThreshole".</summary>
        public int Shader_LuminanceThreshole = ShaderIds.Get("_luminanceThreshole");

        /// <summary>A pass with no material yet.</summary>
        public SingleBloomRenderPass()
            : base("SingleBloomRenderPass")
        {
        }

        /// <summary>Stores the material, the step count and the threshold; the feature's next enqueue overwrites them.</summary>
        public void Setup(Material? bloomMat, int blitStep, float LuminanceThreshole)
        {
            this.bloomMat = bloomMat;
            _blit_step = blitStep;
            _LuminanceThreshole = LuminanceThreshole;
        }

        /// <summary>Records the chain from the camera colour back into it.</summary>
        public override void Execute(RenderContext context, in CameraFrame frame)
        {
            ArgumentNullException.ThrowIfNull(context);
            Material? material = bloomMat;
            int n = _blit_step;
            if (material is null || n < 1)
                return;
            CommandList cmd = CommandListPool.Get("SingleBloom");
            TargetDesc camera = frame.Target;
            TargetDesc level = camera with { DepthBits = 0, Samples = 1, Filter = FilterMode.Bilinear };
            for (int i = 0; i < n; i++)
            {
                TargetDesc size = level with { Width = Halved(camera.Width, i + 1), Height = Halved(camera.Height, i + 1) };
                cmd.GetTemporary(ShaderIds.Get(DownName(i)), size);
                if (i < n - 1)
                    cmd.GetTemporary(ShaderIds.Get(UpName(n - 2 - i)), size);
            }
            cmd.SetGlobalFloat(Shader_LuminanceThreshole, _LuminanceThreshole);
            TargetHandle cameraColor = frame.Renderer.CameraColorTarget;
            cmd.Blit(cameraColor, Down(0), material, PASS_DOWNSIZE_FIRST);
            for (int k = 0; k < n - 1; k++)
                cmd.Blit(Down(k), Down(k + 1), material, PASS_DOWNSIZE);
            if (n == 1)
            {
                // One step leaves no way up: the only level goes to the camera.
                cmd.Blit(Down(0), cameraColor, material, PASS_BLIT);
            }
            else
            {
                cmd.SetGlobalTexture(Shader_PreMip, Down(n - 1));
                cmd.Blit(Down(n - 2), Up(0), material, PASS_UPSIZE);
                for (int m = 0; m < n - 2; m++)
                {
                    cmd.SetGlobalTexture(Shader_PreMip, Up(m));
                    cmd.Blit(Down(n - 3 - m), Up(m + 1), material, PASS_UPSIZE);
                }
                cmd.Blit(Up(n - 2), cameraColor, material, PASS_BLIT);
            }
            for (int i = 0; i < n; i++)
            {
                cmd.ReleaseTemporary(ShaderIds.Get(DownName(i)));
                if (i < n - 1)
                    cmd.ReleaseTemporary(ShaderIds.Get(UpName(i)));
            }
            context.Execute(cmd);
            cmd.Clear();
            CommandListPool.Release(cmd);
        }

        /// <summary><paramref name="size"/> halved <paramref name="times"/> times, at least one pixel: a target cannot be empty.</summary>
        private static int Halved(int size, int times) => times >= 31 ? 1 : Math.Max(1, size >> times);

        private static TargetHandle Down(int level) => TargetHandle.FromId(ShaderIds.Get(DownName(level)));

        private static TargetHandle Up(int level) => TargetHandle.FromId(ShaderIds.Get(UpName(level)));

        private static string DownName(int level) => LevelName(ref s_DownNames, "BloomDown", level);

        private static string UpName(int level) => LevelName(ref s_UpNames, "BloomUp", level);

        /// <summary>
        /// "BloomDown3" and the like, made once per level and kept, so a frame builds no text. Several
        /// engines may draw at once: the table is replaced, never changed in place.
        /// </summary>
        private static string LevelName(ref string[] names, string prefix, int level)
        {
            string[] known = Volatile.Read(ref names);
            if (level < known.Length)
                return known[level];
            lock (NamesGate)
            {
                known = names;
                if (level >= known.Length)
                {
                    string[] grown = new string[level + 1];
                    known.CopyTo(grown, 0);
                    for (int i = known.Length; i < grown.Length; i++)
                        grown[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    Volatile.Write(ref names, grown);
                    known = grown;
                }
                return known[level];
            }
        }
    }
}
