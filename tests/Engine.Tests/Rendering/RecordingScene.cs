using System.Numerics;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Rendering;

/// <summary>An engine drawn by the pipeline on the recording device, with helpers to build small scenes.</summary>
internal sealed class RecordingScene : IDisposable
{
    public static readonly string TwoPassShader = TestShaders.Plain("Test/TwoPass",
        TestShaders.PlainPass("Forward", "LightMode=StandardForward"), TestShaders.PlainPass("Second", "LightMode=Other", 0.5f));

    private readonly RenderScene _scene = RenderScene.Recording(RenderSceneContent.Empty);

    public RecordingScene()
    {
        TwoPass = World.Shaders.Parse("TwoPass.shader", TwoPassShader)!;
        OtherOnly = World.Shaders.Parse("OtherOnly.shader", TwoPassShader.Replace("LightMode=StandardForward", "LightMode=Unused", StringComparison.Ordinal))!;
    }

    public Engine Engine => _scene.Engine;
    public RecordingDevice Device => _scene.Recorder;
    public CameraPipeline Pipeline => _scene.Pipeline;
    public MemoryLogSink Log => _scene.Log;
    public RenderWorld World => _scene.World;
    public Shader TwoPass { get; }
    public Shader OtherOnly { get; }

    /// <summary>A camera with post-processing off.</summary>
    public Camera AddCamera(string name, Vector3 position, float depth = 0, bool main = false) =>
        _scene.AddCamera(name, position, depth, main, postProcessing: false);

    public MeshDrawer AddBox(string name, Vector3 position, int queue = -1, int layer = 0, Shader? shader = null) =>
        _scene.AddObject(name, BuiltinMeshes.Cube, new Material(shader ?? TwoPass, name) { RenderQueue = queue }, position, layer);

    public void RenderFrame() => _scene.RenderFrame();

    /// <summary>Names of the drawers drawn, in order, optionally only inside the group <paramref name="group"/>.</summary>
    public List<string> DrawnObjects(string? group = null) => _scene.DrawnObjects(group);

    /// <summary>The draws (blits among them) inside the device group <paramref name="group"/>.</summary>
    public List<RecordedEvent> DrawsIn(string group) => _scene.DrawsIn(group);

    /// <summary>The groups directly inside each camera's group, in order, as "camera: group".</summary>
    public List<string> CameraSteps() => _scene.CameraSteps();

    public void Dispose() => _scene.Dispose();
}
