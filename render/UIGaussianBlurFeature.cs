using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// The interface blur: blurs the camera colour in place like <see cref="GaussianBlurFeature"/>, but
/// only while the camera's blended <see cref="UIGaussianBlurVolume"/> is switched on, with that
/// volume's iterations, step growth and divisor. Of its settings it reads the material and the event.
/// </summary>
public sealed class UIGaussianBlurFeature : RendererFeature
{
    private UIGaussianBlurPass? postPass;
    private EngineLog? m_Log;

    /// <summary>The settings, replaced by the renderer configuration; only <c>myMat</c> and <c>passEvent</c> are read.</summary>
    public Settings settings = new();

    /// <summary>Builds a new pass with the settings' event and material; its blur values stay at the defaults until a volume gives its own.</summary>
    public override void Create(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_Log = world.Log;
        postPass = new UIGaussianBlurPass { Event = settings.passEvent, material = settings.myMat };
    }

    /// <summary>
    /// Enqueues the pass for the camera colour with the blended volume's values, every frame (an
    /// inactive volume makes it record nothing). Without a material it logs the error instead.
    /// </summary>
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (postPass is null || !postPass.TakeMaterial(settings, m_Log))
            return;
        postPass.SetUp(renderer.CameraColorTarget, frame);
        renderer.Enqueue(postPass);
    }

    /// <summary>The settings of the interface blur (the same fields as the camera-colour blur's).</summary>
    public sealed class Settings : GaussianBlurSettings
    {
    }

    /// <summary>The interface blur's pass: it follows the blended <see cref="UIGaussianBlurVolume"/> of each camera.</summary>
    public sealed class UIGaussianBlurPass : GaussianBlurPassBase
    {
        private UIGaussianBlurVolume? m_Volume;

        /// <summary>A pass with the defaults (3 iterations, step growth 0.6, divisor 2).</summary>
        public UIGaussianBlurPass()
            : base("UIGaussianBlurPass")
        {
        }

        /// <summary>Sets the target blurred in place and takes the blur values of the camera's blended volume.</summary>
        public void SetUp(TargetHandle source, in CameraFrame frame)
        {
            Source = source;
            m_Volume = frame.Volumes?.Get<UIGaussianBlurVolume>();
            if (m_Volume is null)
                return;
            iterations = m_Volume.iterations.Value;
            blurSize = m_Volume.blurSize.Value;
            downSample = m_Volume.downSample.Value;
        }

        /// <summary>Blurs only while the kept volume is switched on.</summary>
        public override void Execute(RenderContext context, in CameraFrame frame)
        {
            if (m_Volume is null || !m_Volume.IsActive())
                return;
            base.Execute(context, frame);
        }
    }
}
