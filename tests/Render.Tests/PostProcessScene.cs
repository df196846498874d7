using System.Numerics;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Resources;
using Mirvo.Engine.Scene;
using Mirvo.Engine.Volumes;
using GameEngine = Mirvo.Engine.Engine;

namespace Mirvo.Render.Tests;

/// <summary>An engine drawn on the recording device with the post-processing feature installed.</summary>
internal sealed class PostProcessScene : IDisposable
{
    private const string ProbeShader = """
        shader "Test/Probe"
        pass "Probe"
          vertex
        void main() { gl_Position = vec4(in_Position, 1.0); }
          end
          fragment
        void main() { out_Color = vec4(1.0); }
          end
        """;

    public PostProcessScene(string? contentRoot = null)
    {
        Engine = new GameEngine(contentRoot ?? ContentRoot.BesideProgram);
        Engine.Log.AddSink(Log);
        Engine.Display.Resize(320, 180);
        Engine.Types.Add(typeof(CustomPostProcess).Assembly);
        Device = new RecordingDevice();
        Pipeline = new CameraPipeline(Engine, Device);
        Engine.Renderer = Pipeline;
        Probe = Probe.Of(Engine);
        Shader? probeShader = Engine.Rendering.Shaders.Parse("Probe.shader", ProbeShader);
        Probe.Material = probeShader is null ? null : new Material(probeShader, "Probe");
    }

    public GameEngine Engine { get; }
    public RecordingDevice Device { get; }
    public CameraPipeline Pipeline { get; }
    public MemoryLogSink Log { get; } = new();
    public Probe Probe { get; }
    public CustomPostProcess Feature { get; } = new() { Name = "CustomPostProcess" };

    public static string ProbeName => typeof(ProbeRenderer).FullName!;

    /// <summary>Installs the feature with <paramref name="afterPostProcess"/>, then <paramref name="later"/> features.</summary>
    public CustomPostProcess Install(IEnumerable<string> afterPostProcess, params RendererFeature[] later)
    {
        Feature.settings.renderersAfterPostProcess.AddRange(afterPostProcess);
        var renderer = new Renderer("main");
        renderer.AddFeature(Feature);
        foreach (RendererFeature feature in later)
            renderer.AddFeature(feature);
        Pipeline.SetRenderers([renderer]);
        return Feature;
    }

    public Camera AddCamera(string name = "Cam", CameraKind kind = CameraKind.Game, bool postProcessing = true)
    {
        var obj = new SceneObject(name, Engine);
        obj.Transform.LocalPosition = new Vector3(0, 0, -5);
        Camera camera = obj.AddComponent<Camera>();
        camera.Kind = kind;
        camera.PostProcessing = postProcessing;
        return camera;
    }

    /// <summary>A global volume of weight 1 whose profile <paramref name="configure"/> fills.</summary>
    public Volume AddVolume(Action<VolumePreset> configure)
    {
        var obj = new SceneObject("Volume", Engine);
        Volume volume = obj.AddComponent<Volume>();
        configure(volume.Profile);
        return volume;
    }

    public void RenderFrame() => Engine.RunFrame(1 / 60.0);

    /// <summary>The draws inside the device group <paramref name="group"/>.</summary>
    public List<RecordedEvent> DrawsIn(string group)
    {
        var draws = new List<RecordedEvent>();
        int depth = 0;
        foreach (RecordedEvent e in Device.Events)
        {
            if (e.Kind == RecordedEventKind.PushGroup && (depth > 0 || e.Name == group))
                depth++;
            else if (e.Kind == RecordedEventKind.PopGroup && depth > 0)
                depth--;
            else if (e.Kind == RecordedEventKind.Draw && depth > 0)
                draws.Add(e);
        }
        return draws;
    }

    public Texture? Global(string name) => Engine.Rendering.Globals.GetTexture(ShaderIds.Get(name));

    public void Dispose() => Pipeline.Dispose();
}
