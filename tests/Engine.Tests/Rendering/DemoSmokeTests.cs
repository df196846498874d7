/*
 * Loads the "world" scene into a whole engine, renders three frames of it on the offscreen OpenGL
 * window and passes when nothing was logged. The last picture is also written to the temporary
 * folder as mirvo-demo.png, but its pixels are not checked.
 */
using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Resources;
using Mirvo.Tests.Shared;
using StbImageWriteSharp;

namespace Mirvo.Engine.Tests.Rendering;

[Collection(OpenGlCollection.Name)]
public sealed class DemoSmokeTests(OffscreenGl gl)
{
    [Fact]
    public void Demo_scene_renders()
    {
        gl.Run(window =>
        {
            var engine = new Engine(ContentRoot.BesideProgram);
            var sink = new MemoryLogSink();
            // Added before the pipeline is built and the scene is loaded, so that messages from
            // both count as failures.
            engine.Log.AddSink(sink);
            engine.Display.Resize(OffscreenGl.Width, OffscreenGl.Height);
            using var pipeline = CameraPipeline.CreateForWindow(engine, window.Gl);
            engine.Renderer = pipeline;
            engine.LoadScene("world");
            // The variable EXP selects one change to the loaded scene; with other values the scene
            // renders as loaded. The changes follow LoadScene because they use its camera, drawers
            // and environment.
            if (Environment.GetEnvironmentVariable("EXP") == "1") engine.Rendering.MainCamera!.Clear = CameraClear.Color;
            if (Environment.GetEnvironmentVariable("EXP") == "2") engine.Rendering.MainCamera!.PostProcessing = false;
            if (Environment.GetEnvironmentVariable("EXP") == "3") foreach (var d in engine.Rendering.Drawers) { var m = d.Material!; m.SetColor("_Specular", Mirvo.Engine.Mathematics.Color.Black); }
            if (Environment.GetEnvironmentVariable("EXP") == "4") engine.Rendering.Environment.Fog = false;
            for (int i = 0; i < 3; i++)
                engine.RunFrame(1 / 60.0);
            byte[] pixels = window.ReadBackBuffer(out int w, out int h);
            using (var file = File.Create(Path.Combine(Path.GetTempPath(), "mirvo-demo.png")))
                new ImageWriter().WritePng(pixels, w, h, ColorComponents.RedGreenBlueAlpha, file);
            Assert.True(sink.Texts.Count == 0, string.Join("\n", sink.Texts));
        });
    }
}
