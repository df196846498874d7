using Mirvo.Engine;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// Runs a material over the camera colour of every camera through the screen-size scratch texture
/// "_MaskTexture" and copies the result back; "_MaskTexture" keeps the material's output for the later
/// passes and shaders of the same camera.
/// <para>
/// <see cref="Settings"/> is read only at creation: a change takes effect at the next renderer build.
/// Without a material both blits are plain copies.
/// </para>
/// </summary>
public sealed class LayerMaskFeature : RendererFeature
{
    /// <summary>The event and material copied into the pass at creation.</summary>
    public LayMaskSettings Settings = new();

    private CustomPass? customPass;

    /// <summary>Builds the pass with the settings' event and material, sizing "_MaskTexture" by <paramref name="world"/>'s display.</summary>
    public override void Create(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        customPass = new CustomPass(world.Engine.Display)
        {
            Event = Settings.renderPassEvent,
            Material = Settings.Material,
        };
    }

    /// <summary>Enqueues the pass for every camera.</summary>
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (customPass is not null)
            renderer.Enqueue(customPass);
    }

    /// <summary>The pass's event and material, read at creation.</summary>
    public sealed class LayMaskSettings
    {
        /// <summary>The pipeline event the pass runs at.</summary>
        public int renderPassEvent = PipelineEvent.AfterTransparents;

        /// <summary>The material run over the camera colour; none makes both blits plain copies.</summary>
        public Material? Material;
    }

    /// <summary>Draws the camera colour through the material into "_MaskTexture" and copies it back.</summary>
    public sealed class CustomPass : RenderPass
    {
        private static readonly string renderTag = "LayerMaskFeature";

        private readonly Display m_Display;
        private readonly int tmpRTId;
        private TargetHandle cameraColorTexture;
        private TargetHandle tmpRT;

        /// <summary>A pass whose scratch texture takes the size of <paramref name="display"/>.</summary>
        public CustomPass(Display display)
            : base(renderTag)
        {
            ArgumentNullException.ThrowIfNull(display);
            m_Display = display;
            tmpRTId = ShaderIds.Get("_MaskTexture");
        }

        /// <summary>The material run over the camera colour, every shader pass in turn.</summary>
        public Material? Material;

        /// <summary>
        /// Allocates "_MaskTexture" at the screen's size (not the camera target's), bilinear, 8 bits per
        /// channel without depth, and makes it the pass's target without a clear.
        /// </summary>
        public override void Configure(CommandList commands, in TargetDesc cameraTarget)
        {
            ArgumentNullException.ThrowIfNull(commands);
            commands.GetTemporary(tmpRTId, new TargetDesc(m_Display.Width, m_Display.Height, TextureFormat.Rgba8, DepthBits: 0, Filter: FilterMode.Bilinear));
            tmpRT = TargetHandle.FromId(tmpRTId);
            ConfigureTarget(tmpRT);
        }

        /// <summary>Blits the camera colour into "_MaskTexture" with the material and copies it back.</summary>
        public override void Execute(RenderContext context, in CameraFrame frame)
        {
            ArgumentNullException.ThrowIfNull(context);
            cameraColorTexture = frame.CameraColor;
            CommandList cmd = CommandListPool.Get(renderTag);
            try
            {
                cmd.Blit(cameraColorTexture, tmpRT, Material);
                cmd.Blit(tmpRT, cameraColorTexture);
                context.Execute(cmd);
            }
            finally
            {
                CommandListPool.Release(cmd);
            }
        }
    }
}
