using System.Numerics;
using System.Runtime.CompilerServices;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Rendering;

[Collection(OpenGlCollection.Name)]
public sealed class ShaderWarmupTests(OffscreenGl gl)
{
    [Fact]
    public void A_frame_also_compiles_the_variants_of_renderers_out_of_view_and_of_every_engine_pass()
    {
        (int without, int with, IReadOnlyList<string> log) = gl.Run(window =>
        {
            int Compiled(bool hidden, out IReadOnlyList<string> texts)
            {
                using RenderScene scene = RenderScene.OnGl(window, RenderSceneContent.Full);
                if (hidden)
                    AddCulledCube(scene);
                WarmUp(scene);
                texts = scene.Log.Texts;
                return scene.Gl.ProgramCount;
            }
            int plain = Compiled(hidden: false, out _);
            int more = Compiled(hidden: true, out IReadOnlyList<string> texts);
            return (plain, more, texts);
        });

        Assert.Empty(log);
        // The hidden cube is culled, so only the warm-up can have compiled its shader.
        Assert.True(with > without, $"{with} variants with the hidden cube, {without} without");
    }

    [Fact]
    public void A_renderer_added_in_the_frame_another_goes_is_warmed_too()
    {
        (int before, int after, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene scene = RenderScene.OnGl(window, RenderSceneContent.Full);
            WarmUp(scene);
            int warmed = scene.Gl.ProgramCount;
            // The count of renderers stays as it was.
            scene.Box!.SceneObject.SetActive(false);
            AddCulledCube(scene);
            WarmUp(scene);
            return (warmed, scene.Gl.ProgramCount, scene.Log.Texts);
        });

        Assert.Empty(log);
        Assert.True(after > before, $"{after} variants after the swap, {before} before");
    }

    [Fact]
    public void The_warm_up_lets_the_materials_of_renderers_that_are_gone_be_collected()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Full);

        WeakReference material = WarmUpAndDestroy(scene);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(material.IsAlive);
    }

    /// <summary>
    /// Adds a culled renderer of a material of its own, warms it, destroys its object and draws on;
    /// a separate method, so that no local of the caller keeps the material.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference WarmUpAndDestroy(RenderScene scene)
    {
        MeshDrawer drawer = AddCulledCube(scene);
        WarmUp(scene);
        SceneObject.Destroy(drawer.SceneObject);
        WarmUp(scene);
        return new WeakReference(drawer.Material);
    }

    /// <summary>A cube behind the camera, of a material of its own on a shader the scene does not use: only the warm-up compiles it.</summary>
    private static MeshDrawer AddCulledCube(RenderScene scene) =>
        scene.AddObject("Behind the camera", BuiltinMeshes.Cube, new Material(scene.World.Shaders.Find("Mirvo/Unlit")!), new Vector3(0, 1.5f, -20));

    /// <summary>
    /// The warm-up works to a time budget but makes at least one renderer's variants a frame, so
    /// this many frames finish it however slow the machine is.
    /// </summary>
    private static void WarmUp(RenderScene scene) => scene.RenderFrame(scene.World.Drawers.Count + 2);
}
