using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// A Kawase blur of the camera colour of every camera: a chain of blits with one material at a
/// reduced size, each sampling at a wider "_offset" than the one before, on two temporaries used in
/// turn. The result either replaces the camera colour (<see cref="KawaseBlurSettings.copyToFramebuffer"/>)
/// or is published as the global texture <see cref="KawaseBlurSettings.targetName"/> for the shaders
/// drawn later in the same camera.
/// </summary>
public sealed class KawaseBlur : RendererFeature
{
    /// <summary>The blur's settings; handed to the pass at every enqueue.</summary>
    public KawaseBlurSettings settings = new();

    private CustomRenderPass? scriptablePass;

    /// <summary>Builds the pass.</summary>
    public override void Create(RenderWorld world) => scriptablePass = new CustomRenderPass("KawaseBlur");

    /// <summary>Hands the pass the settings and their event and enqueues it.</summary>
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (scriptablePass is null)
            return;
        scriptablePass.settings = settings;
        scriptablePass.Event = settings.renderPassEvent;
        renderer.Enqueue(scriptablePass);
    }

    /// <summary>The blur's event, material, length, working size and where the result goes.</summary>
    public sealed class KawaseBlurSettings
    {
        /// <summary>The pipeline event the blur runs at.</summary>
        public int renderPassEvent = PipelineEvent.AfterTransparents;

        /// <summary>The blur material; every blit draws all of its passes. None makes every blit a plain copy.</summary>
        public Material? blurMaterial;

        /// <summary>Sets the number of blur blits and their offsets (2 to 15 in an editor).</summary>
        public int blurPasses = 1;

        /// <summary>Divisor of the working size (1 to 4 in an editor); below 1 counts as 1.</summary>
        public int downsample = 1;

        /// <summary>Write the result over the camera colour instead of publishing it.</summary>
        public bool copyToFramebuffer;

        /// <summary>The global texture that receives the result when it is not written back.</summary>
        public string targetName = "_blurTexture";
    }

    /// <summary>The blur chain between "tmpBlurRT1" and "tmpBlurRT2".</summary>
    public sealed class CustomRenderPass : RenderPass
    {
        private readonly string profilerTag;
        private int tmpId1;
        private int tmpId2;
        private TargetHandle tmpRT1;
        private TargetHandle tmpRT2;
        private TargetHandle cameraColorTexture;

        /// <summary>A pass whose command list is named <paramref name="profilerTag"/>.</summary>
        public CustomRenderPass(string profilerTag)
            : base(profilerTag)
        {
            this.profilerTag = profilerTag;
        }

        /// <summary>The feature's settings, handed over at every enqueue.</summary>
        public KawaseBlurSettings settings = new();

        /// <summary>
        /// Allocates "tmpBlurRT1" and "tmpBlurRT2" at the camera target's size divided by
        /// <see cref="KawaseBlurSettings.downsample"/> (at least one pixel a side), 8 bits per channel,
        /// bilinear, without depth, and draws into "tmpBlurRT2".
        /// </summary>
        public override void Configure(CommandList commands, in TargetDesc cameraTarget)
        {
            ArgumentNullException.ThrowIfNull(commands);
            tmpId1 = ShaderIds.Get("tmpBlurRT1");
            tmpId2 = ShaderIds.Get("tmpBlurRT2");
            // A divisor of 0 would divide by zero every frame; below 1 the camera's own size is used.
            int divisor = Math.Max(1, settings.downsample);
            var working = new TargetDesc(Math.Max(1, cameraTarget.Width / divisor), Math.Max(1, cameraTarget.Height / divisor),
                TextureFormat.Rgba8, DepthBits: 0, Filter: FilterMode.Bilinear);
            commands.GetTemporary(tmpId1, working);
            commands.GetTemporary(tmpId2, working);
            tmpRT1 = TargetHandle.FromId(tmpId1);
            tmpRT2 = TargetHandle.FromId(tmpId2);
            ConfigureTarget(tmpRT2);
        }

        /// <summary>Runs the chain and writes the result back or publishes it.</summary>
        public override void Execute(RenderContext context, in CameraFrame frame)
        {
            ArgumentNullException.ThrowIfNull(context);
            cameraColorTexture = frame.CameraColor;
            Material? material = settings.blurMaterial;
            CommandList cmd = CommandListPool.Get(profilerTag);
            try
            {
                cmd.SetGlobalFloat("_offset", 1.5f);
                cmd.Blit(cameraColorTexture, tmpRT1, material);
                for (int i = 1; i < settings.blurPasses - 1; i++)
                {
                    cmd.SetGlobalFloat("_offset", i + 0.5f);
                    cmd.Blit(tmpRT1, tmpRT2, material);
                    (tmpRT1, tmpRT2) = (tmpRT2, tmpRT1);
                }
                cmd.SetGlobalFloat("_offset", settings.blurPasses - 0.5f);
                if (settings.copyToFramebuffer)
                {
                    cmd.Blit(tmpRT1, cameraColorTexture, material);
                }
                else
                {
                    cmd.Blit(tmpRT1, tmpRT2, material);
                    cmd.SetGlobalTexture(settings.targetName, tmpRT2);
                }
                context.Execute(cmd);
            }
            finally
            {
                CommandListPool.Release(cmd);
            }
        }
    }
}
