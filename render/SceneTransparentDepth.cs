using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// Before any opaque is drawn, for every camera: draws the transparent renderers that have a
/// "DepthOnly" pass into the depth-only texture "_CameraTransparentDepthTexture", for the shaders of
/// the same camera until camera clean-up.
/// </summary>
public sealed class SceneTransparentDepth : RendererFeature
{
    private TransparentDepthPass? depthPass;
    private TargetHandle sceneTransparentDepthTexture;

    /// <summary>The pass of the latest creation, or null before the first.</summary>
    internal TransparentDepthPass? Pass => depthPass;

    /// <summary>Builds the pass over the transparent queues of every layer at <see cref="PipelineEvent.AfterPrePasses"/>.</summary>
    public override void Create(RenderWorld world)
    {
        depthPass = new TransparentDepthPass(PipelineEvent.AfterPrePasses, DrawFilter.Transparent, -1);
        sceneTransparentDepthTexture = TargetHandle.Named("_CameraTransparentDepthTexture");
    }

    /// <summary>Names the texture to the pass and enqueues it for every camera.</summary>
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (depthPass is null)
            return;
        depthPass.Setup(sceneTransparentDepthTexture);
        renderer.Enqueue(depthPass);
    }
}
