using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;

namespace Mirvo.Benchmarks;

/// <summary>
/// Main-thread cost of a draw on the real OpenGL device: a camera frame with no objects against
/// one with 1,000 small cubes of four lit materials (tiny on screen, so the GPU's share stays
/// small); the difference over 1,000 is the cost of one draw. Frames end with a finish.
/// </summary>
[MemoryDiagnoser]
public class GlDrawBenchmarks
{
    private OffscreenApp _app = null!;

    [Params(0, 1000)]
    public int Cubes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _app = new OffscreenApp(gui: false);
        _app.Pipeline.SetRenderers([new Renderer("bench")]);
        RenderWorld world = _app.Engine.Rendering;
        var eye = new SceneObject("Camera", _app.Engine);
        eye.Transform.LocalPosition = new Vector3(0, 0, -12);
        Camera camera = eye.AddComponent<Camera>();
        camera.Main = true;
        camera.Hdr = true;
        camera.PostProcessing = true;
        var sun = new SceneObject("Sun", _app.Engine);
        sun.Transform.SetLocalEulerAngles(new Vector3(50, -30, 0));
        sun.AddComponent<DirectionalLight>();
        string[] materials = ["RedBox", "BlueBox", "Gold", "Pearl"];
        for (int i = 0; i < Cubes; i++)
        {
            var cube = new SceneObject($"Cube {i}", _app.Engine);
            cube.Transform.LocalPosition = new Vector3(-8 + (i % 40) * 0.4f, -4.5f + (i / 40) * 0.36f, 0);
            cube.Transform.LocalScale = new Vector3(0.08f);
            MeshDrawer drawer = cube.AddComponent<MeshDrawer>();
            drawer.Mesh = BuiltinMeshes.Cube;
            drawer.Material = world.FindMaterial(materials[i % materials.Length]);
        }
        for (int i = 0; i < 30; i++)
            _app.Frame();
    }

    /// <summary>One frame of the camera, waited for.</summary>
    [Benchmark]
    public void CameraFrame() => _app.Frame();

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();
}
