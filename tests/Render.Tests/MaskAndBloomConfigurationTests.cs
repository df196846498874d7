namespace Mirvo.Render.Tests;

public sealed class MaskAndBloomConfigurationTests
{
    [Fact]
    public void The_main_renderer_publishes_the_depth_of_the_demo_glass_and_draws_and_blooms_the_demo_masks()
    {
        using var scene = new PostProcessScene();
        scene.Engine.LoadScene("world");
        scene.Pipeline.LoadRenderers();

        scene.RenderFrame();
        scene.RenderFrame();

        Assert.Equal(["Glass Pane"], scene.Scene.DrawnObjects("Transparent Depth Prepass"));
        Assert.Equal(["Bloom Orb"], scene.Scene.DrawnObjects("BattleMaskPreBlit"));
        Assert.Equal(["Bloom Gem"], scene.Scene.DrawnObjects("SingleBloomPreBlit"));
        Assert.NotEmpty(scene.DrawsIn("MRT Bloom"));
        Assert.NotEmpty(scene.DrawsIn("SingleBloom"));
        Assert.Empty(scene.Log.Texts);
    }
}
