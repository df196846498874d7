using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// Blurs the colour of every camera in place, every frame, with the iterations, step growth and
/// working-size divisor of its settings, at the settings' pipeline event. Without a blur material it
/// logs "高斯模糊没有创建材质" at every enqueue (once per camera and frame) and leaves the camera unblurred.
/// </summary>
public sealed class GaussianBlurFeature : RendererFeature
{
    private GaussianBlurPass? postPass;
    private EngineLog? m_Log;

    /// <summary>The settings, replaced by the renderer configuration.</summary>
    public Settings settings = new();

    /// <summary>Builds a new pass with the settings' event, iterations, material, step growth and divisor; it keeps them until the next creation.</summary>
    public override void Create(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_Log = world.Log;
        postPass = new GaussianBlurPass
        {
            Event = settings.passEvent,
            iterations = settings.iterations,
            material = settings.myMat,
            blurSize = settings.blurSize,
            downSample = settings.downSample,
        };
    }

    /// <summary>
    /// Enqueues the blur of the camera colour. The pass blurs with the settings' current material, the
    /// one this check sees, so a material set or removed after creation takes effect at once.
    /// </summary>
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (postPass is null || !postPass.TakeMaterial(settings, m_Log))
            return;
        postPass.Source = renderer.CameraColorTarget;
        renderer.Enqueue(postPass);
    }

    /// <summary>The settings of the camera-colour Gaussian blur.</summary>
    public sealed class Settings : GaussianBlurSettings
    {
    }

    /// <summary>The camera-colour blur with the values copied at creation.</summary>
    public sealed class GaussianBlurPass : GaussianBlurPassBase
    {
        /// <summary>A pass with the defaults (3 iterations, step growth 0.6, divisor 2).</summary>
        public GaussianBlurPass()
            : base("GaussianBlurPass")
        {
        }

        /// <summary>Sets the target blurred in place.</summary>
        public void SetUp(TargetHandle source) => Source = source;
    }
}
