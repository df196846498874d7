using System.Globalization;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// Runs a material over the whole screen at the event its <see cref="settings"/> choose, for every
/// camera: from the camera colour or a named temporary into the camera colour or a named temporary.
/// When source and destination are the same target the blit goes through "_TempRT" and is copied back.
/// <para>
/// The record is handed to the pass at every enqueue, so a change of it takes effect at the next
/// camera. Without <see cref="Settings.blitMaterial"/> the feature warns once per camera and frame and
/// enqueues nothing.
/// </para>
/// </summary>
public class DrawFullscreenFeature : RendererFeature
{
    private const string MissingMaterialFormat =
        "Missing Blit Material. {0} blit pass will not execute. Check for missing reference in the assigned renderer.";

    /// <summary>What the blit reads, writes and draws with; read again at every camera.</summary>
    public Settings settings = new();

    private DrawFullscreenPass? blitPass;
    private EngineLog? m_Log;
    private string? m_MissingMaterialWarning;

    /// <summary>Builds the pass, named after the feature's entry in the configuration.</summary>
    public override void Create(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_Log = world.Log;
        blitPass = new DrawFullscreenPass(Name);
    }

    /// <summary>Enqueues the pass at the settings' event, or warns and enqueues nothing without a material.</summary>
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (blitPass is null)
            return;
        if (settings.blitMaterial is null)
        {
            // The text depends only on the type, so it is made once rather than every frame.
            m_MissingMaterialWarning ??= string.Format(CultureInfo.InvariantCulture, MissingMaterialFormat, GetType().Name);
            m_Log?.Warning(m_MissingMaterialWarning);
            return;
        }
        blitPass.Event = settings.renderPassEvent;
        blitPass.settings = settings;
        renderer.Enqueue(blitPass);
    }

    /// <summary>The blit's event, material, pass and targets.</summary>
    public sealed class Settings
    {
        /// <summary>The pipeline event the blit runs at.</summary>
        public int renderPassEvent = PipelineEvent.AfterOpaques;

        /// <summary>The material of the blit; without one the feature enqueues nothing.</summary>
        public Material? blitMaterial;

        /// <summary>The shader pass of the blit; -1 runs every pass of the material in turn.</summary>
        public int blitMaterialPassIndex = -1;

        /// <summary>Where the blit reads.</summary>
        public BufferType sourceType = BufferType.CameraColor;

        /// <summary>Where the blit writes.</summary>
        public BufferType destinationType = BufferType.CameraColor;

        /// <summary>The temporary read when <see cref="sourceType"/> is <see cref="BufferType.Custom"/>.</summary>
        public string sourceTextureId = "_SourceTexture";

        /// <summary>The temporary written when <see cref="destinationType"/> is <see cref="BufferType.Custom"/>.</summary>
        public string destinationTextureId = "_DestinationTexture";
    }
}
