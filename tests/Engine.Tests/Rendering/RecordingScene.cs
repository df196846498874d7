using System.Numerics;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Resources;
using Mirvo.Engine.Scene;

namespace Mirvo.Engine.Tests.Rendering;

/// <summary>An engine drawn by the pipeline on the recording device, with helpers to build small scenes.</summary>
internal sealed class RecordingScene : IDisposable
{
    public const string TwoPassShader = """
        shader "Test/TwoPass"
        pass "Forward"
          tags LightMode=StandardForward
          vertex
        void main() { gl_Position = vec4(in_Position, 1.0); }
          end
          fragment
        void main() { out_Color = vec4(1.0); }
          end
        pass "Second"
          tags LightMode=Other
          vertex
        void main() { gl_Position = vec4(in_Position, 1.0); }
          end
          fragment
        void main() { out_Color = vec4(0.5); }
          end
        """;

    public RecordingScene()
    {
        Engine = new Engine(ContentRoot.BesideProgram);
        Engine.Log.AddSink(Log);
        Engine.Display.Resize(320, 180);
        Device = new RecordingDevice();
        Pipeline = new CameraPipeline(Engine, Device);
        Engine.Renderer = Pipeline;
        TwoPass = World.Shaders.Parse("TwoPass.shader", TwoPassShader)!;
        OtherOnly = World.Shaders.Parse("OtherOnly.shader", TwoPassShader.Replace("LightMode=StandardForward", "LightMode=Unused", StringComparison.Ordinal))!;
    }

    public Engine Engine { get; }
    public RecordingDevice Device { get; }
    public CameraPipeline Pipeline { get; }
    public MemoryLogSink Log { get; } = new();
    public RenderWorld World => Engine.Rendering;
    public Shader TwoPass { get; }
    public Shader OtherOnly { get; }

    public Camera AddCamera(string name, Vector3 position, float depth = 0, bool main = false)
    {
        var obj = new SceneObject(name, Engine);
        obj.Transform.LocalPosition = position;
        Camera camera = obj.AddComponent<Camera>();
        camera.Depth = depth;
        camera.Main = main;
        camera.PostProcessing = false;
        return camera;
    }

    public MeshDrawer AddBox(string name, Vector3 position, int queue = -1, int layer = 0, Shader? shader = null)
    {
        var obj = new SceneObject(name, Engine) { Layer = layer };
        obj.Transform.LocalPosition = position;
        MeshDrawer drawer = obj.AddComponent<MeshDrawer>();
        drawer.Mesh = BuiltinMeshes.Cube;
        drawer.Material = new Material(shader ?? TwoPass, name) { RenderQueue = queue };
        return drawer;
    }

    public void RenderFrame() => Engine.RunFrame(1 / 60.0);

    /// <summary>Names of the drawers drawn, in order, optionally only inside the group <paramref name="group"/>.</summary>
    public List<string> DrawnObjects(string? group = null)
    {
        var names = new List<string>();
        var open = new Stack<string>();
        foreach (RecordedEvent e in Device.Events)
        {
            if (e.Kind == RecordedEventKind.PushGroup)
                open.Push(e.Name!);
            else if (e.Kind == RecordedEventKind.PopGroup)
                open.Pop();
            else if (e.Kind == RecordedEventKind.Draw && e.Draw.Kind == DrawKind.Renderer && (group is null || open.Contains(group)))
                names.Add(e.Draw.Drawer!.Name);
        }
        return names;
    }

    /// <summary>The groups directly inside each camera's group, in order, as "camera: group".</summary>
    public List<string> CameraSteps()
    {
        var steps = new List<string>();
        var open = new List<string>();
        foreach (RecordedEvent e in Device.Events)
        {
            if (e.Kind == RecordedEventKind.PushGroup)
            {
                if (open.Count == 1)
                    steps.Add($"{open[0]}: {e.Name}");
                else if (open.Count == 0)
                    steps.Add(e.Name!);
                open.Add(e.Name!);
            }
            else if (e.Kind == RecordedEventKind.PopGroup)
            {
                open.RemoveAt(open.Count - 1);
            }
        }
        return steps;
    }

    public void Dispose() => Pipeline.Dispose();
}
