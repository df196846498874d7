/*
 * Gives a pipeline one renderer whose one feature queues the passes handed to Install, in argument
 * order and as the same objects each time; with no passes given, nothing is queued.
 */
using Mirvo.Engine.Rendering;

namespace Mirvo.Engine.Tests.Rendering;

/// <summary>A feature that enqueues fixed passes for every camera.</summary>
internal sealed class TestFeature(params RenderPass[] passes) : RendererFeature
{
    public int Creations { get; private set; }

    public override void Create() => Creations++;

    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        foreach (RenderPass pass in passes)
            renderer.Enqueue(pass);
    }

    public static void Install(CameraPipeline pipeline, params RenderPass[] passes)
    {
        var renderer = new Renderer("Test");
        renderer.AddFeature(new TestFeature(passes));
        pipeline.SetRenderers([renderer]);
    }
}
