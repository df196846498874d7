using System.Numerics;
using Mirvo.Engine.Rendering;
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
                    scene.AddObject("Behind the camera", BuiltinMeshes.Cube, new Material(scene.World.Shaders.Find("Mirvo/Unlit")!), new Vector3(0, 1.5f, -20));
                // The warm-up works to a time budget but makes at least one renderer's variants a
                // frame, so this many frames finish it however slow the machine is.
                for (int frame = 0; frame < scene.World.Drawers.Count + 2; frame++)
                    scene.RenderFrame();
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
}
