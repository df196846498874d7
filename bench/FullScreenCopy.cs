/*
 * Draws a single blit between two targets of the offscreen window's size, as a cost to hold whole
 * frames against. The constructor takes the material and both targets once, so Run measures the
 * draw and not their setup.
 */
using System.Numerics;
using Mirvo.Engine.Rendering;

namespace Mirvo.Benchmarks;

/// <summary>The frame-cost floor: one full-screen copy of an RGBA16F target into another with the engine's copy shader, waited for.</summary>
internal sealed class FullScreenCopy
{
    private readonly OffscreenApp _app;
    private readonly GlDevice _device;
    private readonly Material _copy;
    private readonly TargetTexture _source, _destination;

    public FullScreenCopy(OffscreenApp app)
    {
        _app = app;
        RenderWorld world = app.Engine.Rendering;
        // The cast throws if the pipeline runs on another kind of device; Run needs the GL one.
        _device = (GlDevice)app.Pipeline.Device;
        _copy = world.CreateEngineMaterial("Hidden/Mirvo/Copy")!;
        var desc = new TargetDesc(OffscreenApp.Width, OffscreenApp.Height, TextureFormat.Rgba16F, 0);
        _source = world.TexturePool.Get(desc, "Copy source");
        _destination = world.TexturePool.Get(desc, "Copy destination");
    }

    public void Run()
    {
        RenderWorld world = _app.Engine.Rendering;
        _device.BeginFrame(OffscreenApp.Width, OffscreenApp.Height);
        // The destination is bound before the draw, which names only the texture it reads.
        _device.BindTargets(new BoundTargets { Color0 = _destination, ColorCount = 1, Width = _destination.Width, Height = _destination.Height });
        _device.Draw(new DeviceDraw
        {
            Kind = DrawKind.Blit,
            Material = _copy,
            Pass = 0,
            ObjectToWorld = Matrix4x4.Identity,
            Source = _source,
            Globals = world.Globals,
            GlobalKeywords = world.GlobalKeywords,
        });
        _device.EndFrame();
        // Finish blocks until the GPU is done, so a timer around Run covers the GPU's work as well
        // as the submission.
        _app.Gl.Finish();
    }
}
