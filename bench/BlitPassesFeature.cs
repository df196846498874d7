using Mirvo.Engine.Rendering;
using GameEngine = Mirvo.Engine.Engine;

namespace Mirvo.Benchmarks;

/// <summary>Stands in for a renderer configuration with effects: three blit passes at the effect events.</summary>
internal sealed class BlitPassesFeature(GameEngine engine) : RendererFeature
{
    private BlitPass[] _passes = [];

    public override void Create()
    {
        Material? material = engine.Rendering.CreateEngineMaterial("Hidden/Mirvo/Copy");
        _passes = [new BlitPass("Bench after sky", 400, material), new BlitPass("Bench before post", 550, material), new BlitPass("Bench after post", 1000, material)];
    }

    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        for (int i = 0; i < _passes.Length; i++)
            renderer.Enqueue(_passes[i]);
    }
}
