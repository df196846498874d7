using Mirvo.Engine.Rendering;

namespace Mirvo.Tests.Shared;

/// <summary>A feature that enqueues fixed passes for every camera, or runs a callback that enqueues them.</summary>
public sealed class PassFeature : RendererFeature
{
    private readonly RenderPass[] _passes;
    private readonly Action<Renderer, CameraFrame>? _addPasses;

    public PassFeature(params RenderPass[] passes) => _passes = passes;

    public PassFeature(Action<Renderer, CameraFrame> addPasses)
    {
        _passes = [];
        _addPasses = addPasses;
    }

    public int Creations { get; private set; }

    /// <summary>The world of the latest creation.</summary>
    public RenderWorld? World { get; private set; }

    public override void Create(RenderWorld world)
    {
        World = world;
        Creations++;
    }

    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        foreach (RenderPass pass in _passes)
            renderer.Enqueue(pass);
        _addPasses?.Invoke(renderer, frame);
    }

    /// <summary>Makes one renderer enqueueing <paramref name="passes"/> the pipeline's only renderer.</summary>
    public static PassFeature Install(CameraPipeline pipeline, params RenderPass[] passes)
    {
        var feature = new PassFeature(passes) { Name = "Passes" };
        var renderer = new Renderer("Test");
        renderer.AddFeature(feature);
        pipeline.SetRenderers([renderer]);
        return feature;
    }
}
