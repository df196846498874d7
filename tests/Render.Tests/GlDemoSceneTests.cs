using Mirvo.Engine.Platform;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

/// <summary>
/// The demo world as the app draws it: its scenes hold the render subsystem's scene scripts, and the
/// main renderer configuration runs the render features, so the world is tested here, where both are known.
/// </summary>
[Collection(OpenGlCollection.Name)]
public sealed class GlDemoSceneTests(OffscreenGl gl)
{
    [Fact]
    public void The_demo_world_draws_its_objects_and_sky_through_the_main_renderer_without_log_entries()
    {
        (IReadOnlyList<string> log, byte[] sky, byte[] centre) = gl.Run(window =>
        {
            using var run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            run.Engine.Types.Add(typeof(KawaseBlur).Assembly);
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
