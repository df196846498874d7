using Mirvo.Engine.Rendering;

namespace Mirvo.Render.Tests;

/// <summary>A feature that runs a callback for every camera, to enqueue passes or adjust other features' passes.</summary>
internal sealed class ProbeFeature(Action<Renderer, CameraFrame> addPasses) : RendererFeature
{
    public override void Create()
    {
    }

    public override void AddPasses(Renderer renderer, in CameraFrame frame) => addPasses(renderer, frame);

    /// <summary>A feature that enqueues <paramref name="pass"/> for every camera.</summary>
    public static ProbeFeature Enqueueing(ProbePass pass)
    {
        pass.Event = pass.PassEvent;
        return new ProbeFeature((renderer, _) => renderer.Enqueue(pass));
    }
}
