using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// Blurs the camera colour before post-processing while the blended <see cref="TestBlur"/> volume
/// is on (see <see cref="TestBlurPass"/>). The pass is enqueued for every camera; it does nothing for
/// cameras with post-processing off.
/// </summary>
public sealed class TestBlurRenderFeature : RendererFeature
{
    private TestBlurPass? testBlurPass;

    /// <summary>Builds the pass, and with it its material, for <see cref="PipelineEvent.BeforePostProcessing"/>.</summary>
    public override void Create(RenderWorld world) =>
        testBlurPass = new TestBlurPass(PipelineEvent.BeforePostProcessing, world);

    /// <summary>Points the pass at the camera colour and enqueues it.</summary>
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (testBlurPass is null)
            return;
        testBlurPass.Setup(frame.CameraColor);
        renderer.Enqueue(testBlurPass);
    }
}
