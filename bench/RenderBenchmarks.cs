using BenchmarkDotNet.Attributes;
using GameEngine = Mirvo.Engine.Engine;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Resources;

namespace Mirvo.Benchmarks;

/// <summary>CPU time and allocations of one frame of the demo scene through the pipeline on the recording device.</summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private GameEngine _engine = null!;
    private CameraPipeline _pipeline = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(ContentRoot.BesideProgram);
        var device = new RecordingDevice();
        _pipeline = new CameraPipeline(_engine, device);
        // The world scene includes render types (the scan demo and its volume).
        _engine.Types.Add(typeof(Mirvo.Render.KessaVolumeBase).Assembly);
        _engine.LoadScene("world");
        // Start the components and fill every pool and cache once.
        _engine.RunFrame(1 / 60.0);
        for (int i = 0; i < 8; i++)
            _pipeline.RenderFrame(_engine);
        int draws = device.Events.Count(e => e.Kind == RecordedEventKind.Draw);
        if (draws < 8)
            throw new InvalidOperationException($"The demo scene drew {draws} times; the benchmark would measure nothing.");
        Console.WriteLine($"// demo frame: {draws} draws, {device.Events.Count} device events");
    }

    [Benchmark]
    public void DemoSceneFrame() => _pipeline.RenderFrame(_engine);

    [GlobalCleanup]
    public void Cleanup() => _pipeline.Dispose();
}
