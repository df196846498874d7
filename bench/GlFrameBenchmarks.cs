using BenchmarkDotNet.Attributes;
using Mirvo.Boot;
using Mirvo.Engine.Gui;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;
using Mirvo.Engine.Volumes;
using Mirvo.Render;

namespace Mirvo.Benchmarks;

/// <summary>
/// The boot scene's steady frame on the real OpenGL device at 1280 x 720 against its floor, one
/// full-screen RGBA16F copy with the engine's copy shader (the baseline, so the ratio column reads
/// "frames of one copy"). A frame has the boot scene's volume (grayscale at half), the frame-time
/// overlay, the version label and the on-screen console holding sixteen lines, over the world scene:
/// <see cref="BootSceneFrame"/> as it stands, with every render feature's demo and the configured
/// renderers; <see cref="EngineBootFrame"/> with the world's own objects and the scan demo drawn
/// through the post-processing framework alone (the engine's share of the frame). Bytes allocated
/// are the GC's count per frame.
/// </summary>
[MemoryDiagnoser]
public class GlFrameBenchmarks
{
    private OffscreenApp _app = null!;
    private FullScreenCopy _copy = null!;

    [GlobalSetup(Target = nameof(SingleCopy))]
    public void SetupCopy()
    {
        _app = new OffscreenApp(gui: false);
        _copy = new FullScreenCopy(_app);
        for (int i = 0; i < 8; i++)
            SingleCopy();
    }

    [GlobalSetup(Target = nameof(BootSceneFrame))]
    public void SetupBootScene() => StartBootScene(contentRoot: null);

    [GlobalSetup(Target = nameof(EngineBootFrame))]
    public void SetupEngineBootScene() => StartBootScene(EngineContent.Make());

    /// <summary>One full-screen copy of an RGBA16F target into another, waited for.</summary>
    [Benchmark(Baseline = true)]
    public void SingleCopy() => _copy.Run();

    /// <summary>One steady frame of the boot scene's content, presented and waited for.</summary>
    [Benchmark]
    public void BootSceneFrame() => _app.Frame();

    /// <summary>One steady frame of the boot scene's content without the render features' demos and passes.</summary>
    [Benchmark]
    public void EngineBootFrame() => _app.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _app.Dispose();
        EngineContent.Remove();
    }

    private void StartBootScene(string? contentRoot)
    {
        _app = new OffscreenApp(gui: true, contentRoot);
        GameEngineExtensions.LoadBootSceneContent(_app.Engine);
        // Past the splash's start and every first-use compile.
        for (int i = 0; i < 120; i++)
            _app.Frame();
    }
}

/// <summary>What the boot scene puts on screen once the game runs, without its start chain.</summary>
internal static class GameEngineExtensions
{
    public static void LoadBootSceneContent(Mirvo.Engine.Engine engine)
    {
        engine.LoadScene("world");
        var volume = new SceneObject("Global Volume", engine).AddComponent<Volume>();
        GrayscaleEffect grayscale = volume.Profile.Add<GrayscaleEffect>();
        grayscale.blend.Value = 0.5f;
        grayscale.blend.Overridden = true;
        var settings = new SceneObject("GameApplication", engine).AddComponent<GameApplication>();
        settings.ShowFPS = true;
        new SceneObject("Console", engine).AddComponent<ConsoleToScreen>();
        TextLabel version = new SceneObject("Version", engine).AddComponent<TextLabel>();
        version.Text = "当前版本: 0.1.2-bench";
        version.Rect = AnchoredRect.FromUpperLeft(new Rect(16, 680, 600, 32));
        version.Style = new GuiStyle { Alignment = TextAnchor.LowerLeft, FontSize = 20 };
        for (int i = 0; i < 16; i++)
            engine.Log.Plain($"[Mirvo PRINT][INFO]: bench console line {i} with some text to lay out");
    }
}
