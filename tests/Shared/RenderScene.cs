using System.Numerics;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Platform;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Resources;
using Mirvo.Engine.Scene;
using Mirvo.Engine.Volumes;
using GameEngine = Mirvo.Engine.Engine;

namespace Mirvo.Tests.Shared;

/// <summary>
/// The render-test fixture: an engine drawn by the pipeline, on the recording device
/// (<see cref="Recording"/>) or on the offscreen OpenGL device (<see cref="OnGl"/>, inside
/// <see cref="OffscreenGl.Run{T}"/>), with a small scene: the main camera "Main Camera" at
/// (0, 1.5, -6) looking along +z, the sun "Sun", and three objects on the content materials, the
/// plane "Ground", the cube "Red Box" and the sphere "Gold Sphere".
/// <para>
/// A feature test installs its feature (<see cref="Install"/>) or a pass (<see cref="InstallPasses"/>),
/// runs frames and reads what they did: on the recording device the events with their snapshots
/// (<see cref="Events"/>, <see cref="EventsIn"/>, <see cref="DrawsIn"/>), on OpenGL the pixels.
/// </para>
/// </summary>
public sealed class RenderScene : IDisposable
{
    /// <summary>The window size of a scene on the recording device.</summary>
    public const int RecordingWidth = 320, RecordingHeight = 180;

    private readonly SdlGlWindow? _window;

    private RenderScene(IGraphicsDevice? device, SdlGlWindow? window, RenderSceneContent content, string? contentRoot, int width, int height)
    {
        _window = window;
        Engine = new GameEngine(contentRoot ?? ContentRoot.BesideProgram);
        Engine.Log.AddSink(Log);
        Engine.Display.Resize(width, height);
        Device = device ?? new GlDevice(window!.Gl, Engine.Log);
        Pipeline = new CameraPipeline(Engine, Device);
        Engine.Renderer = Pipeline;
        if (content != RenderSceneContent.Empty)
        {
            Camera = AddCamera("Main Camera", new Vector3(0, 1.5f, -6), main: true);
        }
        if (content == RenderSceneContent.Full)
        {
            var sun = new SceneObject("Sun", Engine);
            sun.Transform.SetLocalEulerAngles(new Vector3(50, -30, 0));
            Light = sun.AddComponent<DirectionalLight>();
            Ground = AddObject("Ground", BuiltinMeshes.Plane, World.FindMaterial("Ground"), Vector3.Zero);
            Box = AddObject("Red Box", BuiltinMeshes.Cube, World.FindMaterial("RedBox"), new Vector3(-1.2f, 0.5f, 0));
            Sphere = AddObject("Gold Sphere", BuiltinMeshes.Sphere, World.FindMaterial("Gold"), new Vector3(1.2f, 0.6f, 0.5f));
        }
    }

    /// <summary>A scene on a new recording device, in a window of <see cref="RecordingWidth"/> x <see cref="RecordingHeight"/>.</summary>
    public static RenderScene Recording(RenderSceneContent content = RenderSceneContent.Full, string? contentRoot = null) =>
        new(new RecordingDevice(), null, content, contentRoot, RecordingWidth, RecordingHeight);

    /// <summary>A scene drawn into the offscreen window by the OpenGL device; use it on the GL thread only.</summary>
    public static RenderScene OnGl(SdlGlWindow window, RenderSceneContent content = RenderSceneContent.Full, string? contentRoot = null)
    {
        ArgumentNullException.ThrowIfNull(window);
        return new RenderScene(null, window, content, contentRoot, OffscreenGl.Width, OffscreenGl.Height);
    }

    public GameEngine Engine { get; }
    public RenderWorld World => Engine.Rendering;
    public CameraPipeline Pipeline { get; }
    public IGraphicsDevice Device { get; }
    public MemoryLogSink Log { get; } = new();

    /// <summary>The recording device; throws on OpenGL.</summary>
    public RecordingDevice Recorder => Device as RecordingDevice ?? throw new InvalidOperationException("This scene draws on OpenGL.");

    /// <summary>The OpenGL device; throws on the recording device.</summary>
    public GlDevice Gl => Device as GlDevice ?? throw new InvalidOperationException("This scene draws on the recording device.");

    /// <summary>"Main Camera" (post-processing on), unless the scene started empty.</summary>
    public Camera? Camera { get; }

    public DirectionalLight? Light { get; }
    public MeshDrawer? Ground { get; }
    public MeshDrawer? Box { get; }
    public MeshDrawer? Sphere { get; }

    /// <summary>A camera at <paramref name="position"/> looking along +z.</summary>
    public Camera AddCamera(string name, Vector3 position, float depth = 0, bool main = false, bool postProcessing = true)
    {
        var obj = new SceneObject(name, Engine);
        obj.Transform.LocalPosition = position;
        Camera camera = obj.AddComponent<Camera>();
        camera.Depth = depth;
        camera.Main = main;
        camera.PostProcessing = postProcessing;
        return camera;
    }

    /// <summary>An object drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public MeshDrawer AddObject(string name, Mesh mesh, Material? material, Vector3 position, int layer = 0)
    {
        var obj = new SceneObject(name, Engine) { Layer = layer };
        obj.Transform.LocalPosition = position;
        MeshDrawer drawer = obj.AddComponent<MeshDrawer>();
        drawer.Mesh = mesh;
        drawer.Material = material;
        return drawer;
    }

    /// <summary>A global volume of weight 1 whose profile <paramref name="configure"/> fills.</summary>
    public Volume AddVolume(Action<VolumePreset> configure)
    {
        Volume volume = new SceneObject("Volume", Engine).AddComponent<Volume>();
        configure(volume.Profile);
        return volume;
    }

    /// <summary>Makes one renderer of <paramref name="features"/>, in order, the pipeline's only renderer, and builds it.</summary>
    public Renderer Install(params RendererFeature[] features)
    {
        var renderer = new Renderer("Test");
        foreach (RendererFeature feature in features)
            renderer.AddFeature(feature);
        Pipeline.SetRenderers([renderer]);
        return renderer;
    }

    /// <summary>Installs a feature that enqueues <paramref name="passes"/> for every camera.</summary>
    public PassFeature InstallPasses(params RenderPass[] passes) => PassFeature.Install(Pipeline, passes);

    /// <summary>Runs <paramref name="count"/> engine frames of 1/60 s.</summary>
    public void RenderFrame(int count = 1)
    {
        for (int i = 0; i < count; i++)
            Engine.RunFrame(1 / 60.0);
    }

    /// <summary>The texture the global <paramref name="name"/> holds now.</summary>
    public Texture? Global(string name) => World.Globals.GetTexture(ShaderIds.Get(name));

    /// <summary>The target the last frame's latest allocation of the temporary <paramref name="name"/> got, or null.</summary>
    public TargetTexture? Allocated(string name) =>
        Events.LastOrDefault(e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == name).Source;

    /// <summary>What the recording device saw in the last frame.</summary>
    public IReadOnlyList<RecordedEvent> Events => Recorder.Events;

    /// <summary>The events inside the device group <paramref name="group"/> (a pass, stage, camera, list or sample name), nested groups included.</summary>
    public List<RecordedEvent> EventsIn(string group)
    {
        var inside = new List<RecordedEvent>();
        int depth = 0;
        foreach (RecordedEvent e in Events)
        {
            if (e.Kind == RecordedEventKind.PushGroup && (depth > 0 || e.Name == group))
                depth++;
            else if (e.Kind == RecordedEventKind.PopGroup && depth > 0)
                depth--;
            else if (depth > 0)
                inside.Add(e);
        }
        return inside;
    }

    /// <summary>The draws (blits among them) inside the device group <paramref name="group"/>.</summary>
    public List<RecordedEvent> DrawsIn(string group) => EventsIn(group).FindAll(e => e.Kind == RecordedEventKind.Draw);

    /// <summary>Names of the scene objects drawn, in order, optionally only inside the group <paramref name="group"/>.</summary>
    public List<string> DrawnObjects(string? group = null) =>
        (group is null ? Events.ToList() : EventsIn(group))
            .Where(e => e.Kind == RecordedEventKind.Draw && e.Draw.Kind == DrawKind.Renderer)
            .Select(e => e.Draw.Drawer!.Name)
            .ToList();

    /// <summary>The groups directly inside each camera's group, in order, as "camera: group".</summary>
    public List<string> CameraSteps()
    {
        var steps = new List<string>();
        var open = new List<string>();
        foreach (RecordedEvent e in Events)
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

    /// <summary>RGBA of a window pixel on OpenGL, x from the left and y from the bottom.</summary>
    public byte[] Pixel(int x, int y)
    {
        if (_window is null)
            throw new InvalidOperationException("This scene draws on the recording device.");
        byte[] rows = _window.ReadBackBuffer(out int w, out int h);
        int offset = ((h - 1 - y) * w + x) * 4;
        return rows[offset..(offset + 4)];
    }

    public byte[] CentrePixel() => Pixel(OffscreenGl.Width / 2, OffscreenGl.Height / 2);

    public void Dispose() => Pipeline.Dispose();
}
