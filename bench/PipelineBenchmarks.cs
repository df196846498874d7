using BenchmarkDotNet.Attributes;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Resources;
using Mirvo.Engine.Scene;
using Mirvo.Engine.Volumes;
using Mirvo.Render;
using GameEngine = Mirvo.Engine.Engine;

namespace Mirvo.Benchmarks;

/// <summary>
/// CPU time and bytes allocated per frame of the pipeline on the recording device with one camera
/// (so a frame is one camera): with the renderer configurations of content/renderers/ as the app
/// loads them, and with a stand-in configuration of three blit passes.
/// </summary>
[MemoryDiagnoser]
public class PipelineBenchmarks
{
    private GameEngine _engine = null!;
    private CameraPipeline _pipeline = null!;
    private RecordingDevice _device = null!;

    [GlobalSetup(Target = nameof(ConfiguredRenderers))]
    public void SetupConfigured()
    {
        Start();
        _pipeline.LoadRenderers();
        // Both effects of the main configuration on, as the boot scene's volume (with the glitch switched on) has them.
        var volume = new SceneObject("Global Volume", _engine).AddComponent<Volume>();
        volume.Profile.Add<GrayscaleEffect>().blend.Value = 0.5f;
        volume.Profile.Get<GrayscaleEffect>()!.blend.Overridden = true;
        HologramVolume hologram = volume.Profile.Add<HologramVolume>();
        hologram.enableEffect.Value = true;
        hologram.enableEffect.Overridden = true;
        Warm("configured renderers, grayscale and hologram on");
    }

    [GlobalSetup(Target = nameof(ThreeBlitPasses))]
    public void SetupBlits()
    {
        Start();
        var renderer = new Renderer("bench");
        renderer.AddFeature(new BlitPassesFeature() { Name = "Blits" });
        _pipeline.SetRenderers([renderer]);
        Warm("three blit passes");
    }

    /// <summary>One camera through the configuration the app loads (pipeline.json), both of its effects on.</summary>
    [Benchmark]
    public void ConfiguredRenderers() => _pipeline.RenderFrame(_engine);

    /// <summary>One camera with three blit passes (temporaries, globals, samples, material and plain blits).</summary>
    [Benchmark]
    public void ThreeBlitPasses() => _pipeline.RenderFrame(_engine);

    [GlobalCleanup]
    public void Cleanup() => _pipeline.Dispose();

    private void Start()
    {
        _engine = new GameEngine(ContentRoot.BesideProgram);
        _device = new RecordingDevice();
        _pipeline = new CameraPipeline(_engine, _device);
        // The world scene includes render types (the scan demo and its volume).
        _engine.Types.Add(typeof(KessaVolumeBase).Assembly);
        _engine.LoadScene("world");
        _engine.RunFrame(1 / 60.0);
    }

    /// <summary>Fills every pool and cache, then says what one frame does so a broken set-up is visible.</summary>
    private void Warm(string what)
    {
        for (int i = 0; i < 8; i++)
            _pipeline.RenderFrame(_engine);
        int cameras = _engine.Rendering.Cameras.Count;
        string features = string.Join(", ", _pipeline.Renderers[0].Features.Select(f => f.Name));
        Console.WriteLine($"// {what}: {cameras} camera(s), renderer 0 features [{features}], {_pipeline.PassTimings.Count} passes, {_device.Events.Count} device events");
    }
}
