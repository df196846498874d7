/*
 * Loads the "masks" demo scene with its configured renderers and checks that the render features
 * set up there really feed the materials that use them. The proof runs in two steps: the objects
 * drawn in a pass's group show what went into a texture, and the globals recorded with a later
 * draw show that this same texture was bound when the reader drew. An empty log at the end rules
 * out warnings from the configuration.
 */
using Mirvo.Engine.Rendering;

namespace Mirvo.Render.Tests;

public sealed class MaskAndBloomConfigurationTests
{
    [Fact]
    public void The_masks_scenes_renderer_publishes_the_depths_its_glass_and_lens_read_draws_the_masks_its_wall_reads_and_blooms_its_masks()
    {
        using var scene = new PostProcessScene();
        scene.Pipeline.LoadRenderers();
        scene.Engine.LoadScene("masks");

        scene.RenderFrame();
        scene.RenderFrame();

        Assert.Equal("demo-masks", scene.Pipeline.Renderers[scene.Engine.Rendering.MainCamera!.PipelineData!.RendererIndex].Name);
        Assert.Equal(["Glass Pane"], scene.Scene.DrawnObjects("Transparent Depth Prepass"));
        Assert.Contains("Lens Sphere", scene.Scene.DrawnObjects("DepthNormalsPass"));
        // Single fails on zero or several matching draws, so the lens has to be drawn exactly once
        // among the transparents.
        RecordedEvent lens = scene.Scene.EventsIn("Transparents").Single(e => e.Kind == RecordedEventKind.Draw && e.Draw.Drawer?.Name == "Normals Lens");
        Assert.Same(scene.Scene.Allocated("_CameraDepthNormalsTexture"), lens.Globals!.GetTexture(ShaderIds.Get("_CameraDepthNormalsTexture")));
        // The names are sorted before comparing, so the order in which the figure's parts are
        // drawn is left open.
        Assert.Equal(["Body", "Head"], scene.Scene.DrawnObjects("MultiRenderPass").Order());
        Assert.Equal(["Body", "Head"], scene.Scene.DrawnObjects("CharacterMaskRenderPass").Order());
        RecordedEvent wall = scene.Scene.EventsIn("Opaques").Single(e => e.Kind == RecordedEventKind.Draw && e.Draw.Drawer?.Name == "X-ray Wall");
        Assert.Same(scene.Scene.Allocated("_CharacterMask"), wall.Globals!.GetTexture(ShaderIds.Get("_CharacterMask")));
        Assert.Same(scene.Scene.Allocated("_FigureColor"), wall.Globals!.GetTexture(ShaderIds.Get("_FigureColor")));
        Assert.Equal(["Bloom Orb"], scene.Scene.DrawnObjects("BattleMaskPreBlit"));
        Assert.Equal(["Bloom Gem"], scene.Scene.DrawnObjects("SingleBloomPreBlit"));
        Assert.NotEmpty(scene.DrawsIn("MRT Bloom"));
        Assert.NotEmpty(scene.DrawsIn("SingleBloom"));
        Assert.Empty(scene.Log.Texts);
    }
}
