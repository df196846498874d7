using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

/// <summary>The world scene on OpenGL, drawn through the main renderer as the app draws it: the engine's objects and the demo pieces it includes.</summary>
[Collection(OpenGlCollection.Name)]
public sealed class GlWorldSceneTests(OffscreenGl gl)
{
    [Fact]
    public void The_demo_scene_draws_its_objects_and_sky_without_log_entries()
    {
        (IReadOnlyList<string> log, byte[] sky, byte[] centre) = gl.Run(window =>
        {
            using var run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            run.Engine.Types.Add(typeof(CustomPostProcess).Assembly);
            run.Pipeline.LoadRenderers();
            run.Engine.LoadScene("world");
            run.RenderFrame();
            run.RenderFrame();
            return (run.Log.Texts, run.Pixel(OffscreenGl.Width / 2, OffscreenGl.Height - 4), run.Pixel(OffscreenGl.Width / 2, OffscreenGl.Height / 2));
        });

        Assert.Empty(log);
        Assert.True(sky[2] > sky[0], "the sky is blue at the top");
        Assert.NotEqual(sky, centre);
    }
}
