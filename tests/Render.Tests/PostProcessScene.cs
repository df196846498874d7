using System.Numerics;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Volumes;
using Mirvo.Tests.Shared;
using GameEngine = Mirvo.Engine.Engine;

namespace Mirvo.Render.Tests;

/// <summary>An engine drawn on the recording device with the post-processing feature installed.</summary>
internal sealed class PostProcessScene : IDisposable
{
    private static readonly string ProbeShader = TestShaders.Plain("Test/Probe", TestShaders.PlainPass("Probe"));

    public PostProcessScene(string? contentRoot = null)
    {
        Scene = RenderScene.Recording(RenderSceneContent.Empty, contentRoot);
        Engine.Types.Add(typeof(CustomPostProcess).Assembly);
        Probe = Probe.Of(Engine);
        Shader? probeShader = Engine.Rendering.Shaders.Parse("Probe.shader", ProbeShader);
        Probe.Material = probeShader is null ? null : new Material(probeShader, "Probe");
    }

    public RenderScene Scene { get; }
    public GameEngine Engine => Scene.Engine;
    public RecordingDevice Device => Scene.Recorder;
    public CameraPipeline Pipeline => Scene.Pipeline;
    public MemoryLogSink Log => Scene.Log;
    public Probe Probe { get; }
    public CustomPostProcess Feature { get; } = new() { Name = "CustomPostProcess" };

    public static string ProbeName => typeof(ProbeRenderer).FullName!;

    /// <summary>Installs the feature with <paramref name="afterPostProcess"/>, then <paramref name="later"/> features.</summary>
    public CustomPostProcess Install(IEnumerable<string> afterPostProcess, params RendererFeature[] later)
    {
        Feature.settings.renderersAfterPostProcess.AddRange(afterPostProcess);
        Scene.Install([Feature, .. later]);
        return Feature;
    }

    public Camera AddCamera(string name = "Cam", CameraKind kind = CameraKind.Game, bool postProcessing = true)
    {
        Camera camera = Scene.AddCamera(name, new Vector3(0, 0, -5), postProcessing: postProcessing);
        camera.Kind = kind;
        return camera;
    }

    /// <summary>A global volume of weight 1 whose profile <paramref name="configure"/> fills.</summary>
    public Volume AddVolume(Action<VolumePreset> configure) => Scene.AddVolume(configure);

    public void RenderFrame() => Scene.RenderFrame();

    /// <summary>The draws inside the device group <paramref name="group"/>.</summary>
    public List<RecordedEvent> DrawsIn(string group) => Scene.DrawsIn(group);

    public Texture? Global(string name) => Scene.Global(name);

    /// <summary>
    /// Runs <paramref name="renderer"/>'s set-up for the first camera, outside the pipeline, expects it
    /// inactive, then renders from "_In" to "_Out" and expects one plain copy between them.
    /// </summary>
    public void AssertInactiveRenderCopiesItsSource(CustomPostProcessRenderer renderer, CustomPostProcessInjectionPoint point)
    {
        var frame = new CameraFrame { Camera = Engine.Rendering.Cameras[0], Volumes = Engine.Volumes };
        bool active = renderer.Setup(frame, point);
        CommandList commands = new();
        TargetHandle source = TargetHandle.Named("_In"), destination = TargetHandle.Named("_Out");

        renderer.Render(commands, source, destination, frame, point);

        Assert.False(active);
        Command copy = Assert.Single(commands.Commands);
        Assert.Equal((CommandKind.Blit, source, destination, (Material?)null), (copy.Kind, copy.Source, copy.Destination, copy.Material));
    }

    public void Dispose() => Scene.Dispose();
}
