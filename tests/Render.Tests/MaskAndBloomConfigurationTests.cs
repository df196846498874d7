using Mirvo.Engine.Rendering;

namespace Mirvo.Render.Tests;

public sealed class MaskAndBloomConfigurationTests
{
    [Fact]
    public void The_main_renderer_publishes_transparent_depth_first_draws_the_demo_masks_and_blooms_them_after_the_transparents()
    {
        using var scene = new PostProcessScene();
        scene.Engine.LoadScene("world");
        scene.Pipeline.LoadRenderers();

        scene.RenderFrame();
        scene.RenderFrame();

        string[] ours = ["TransparentDepthPass", "MultiRTPreRenderPass", "SingleBloomPreRenderPass", "BloomForMRTRenderPass", "SingleBloomRenderPass"];
        Assert.Equal(ours, scene.Pipeline.PassTimings.Select(t => t.Pass).Where(ours.Contains));
        Assert.Equal(["Glass Pane"], scene.Scene.DrawnObjects("Transparent Depth Prepass"));
        Assert.Equal(["Bloom Orb"], scene.Scene.DrawnObjects("BattleMaskPreBlit"));
        Assert.Equal(["Bloom Gem"], scene.Scene.DrawnObjects("SingleBloomPreBlit"));
        Assert.NotEmpty(scene.DrawsIn("MRT Bloom"));
        Assert.NotEmpty(scene.DrawsIn("SingleBloom"));
        Assert.Empty(scene.Log.Texts);
    }
}
