/*
 * Creates three blit passes that share one copy material, each at a different pipeline event, and
 * enqueues those same objects on every AddPasses call, so no pass is allocated there.
 */
using Mirvo.Engine.Rendering;

namespace Mirvo.Benchmarks;

/// <summary>Stands in for a renderer configuration with effects: three blit passes at the effect events.</summary>
internal sealed class BlitPassesFeature : RendererFeature
{
    /// <summary>
    /// Starts empty, so AddPasses enqueues nothing until Create has run.
    /// </summary>
    private BlitPass[] _passes = [];

    public override void Create(RenderWorld world)
    {
        Material? material = world.CreateEngineMaterial("Hidden/Mirvo/Copy");
        _passes =
        [
            new BlitPass("Bench after sky", PipelineEvent.AfterSkybox, material),
            new BlitPass("Bench before post", PipelineEvent.BeforePostProcessing, material),
            new BlitPass("Bench after post", PipelineEvent.AfterRendering, material),
        ];
    }

    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        for (int i = 0; i < _passes.Length; i++)
            renderer.Enqueue(_passes[i]);
    }
}
