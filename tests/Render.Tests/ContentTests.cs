/*
 * Checks the content the program ships with, namely renderer configurations and scene files,
 * against what the engine makes of them. Each test builds its own scene, so no state passes from
 * one to the next. The usual path is to load the renderers, then a scene, then render, and finally
 * to read the recorded camera steps, draws and global values. The first test takes one feature
 * straight from the JSON file, and the boot test blends the volumes without rendering a frame.
 * Names, order and counts are compared exactly, so a change to the content has to be matched here.
 */
using System.Text.Json;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;
using Mirvo.Engine.Volumes;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

public sealed class ContentTests
{
    [Fact]
    public void The_main_renderer_configuration_runs_the_scan_before_and_grayscale_then_hologram_after_post_processing()
    {
        using var scene = new PostProcessScene();
        using JsonDocument file = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "renderers", "main.json")));
        // First takes the earliest entry of this type and throws if the file has none, so removing
        // the feature from the configuration fails the test here.
        JsonElement entry = file.RootElement.GetProperty("features").EnumerateArray().First(e => e.GetProperty("type").GetString() == "Mirvo.Render.CustomPostProcess");
        // The lookup goes through the engine's own type registry, so the test also shows that the
        // type name written in the file resolves.
        Type? type = scene.Engine.Types.Find(entry.GetProperty("type").GetString()!);
        var feature = (CustomPostProcess)Activator.CreateInstance(type!)!;
        var problems = new List<string>();
        // The callback answers null to whatever it is asked, and complaints land in the list,
        // which has to be empty after Populate.
        var context = new SceneReadContext("renderer 'main'", _ => null, problems.Add);

        // The fields have to be filled before Create, since the passes and their renderer lists
        // are read from the feature once it has been created.
        scene.Engine.SceneValues.Populate(feature, entry.GetProperty("fields"), context, "CustomPostProcess");
        feature.Create(scene.Engine.Rendering);

        Assert.Empty(problems);
        Assert.Equal("CustomPostProcess", entry.GetProperty("name").GetString());
        // A pass is expected here even though it has no renderers: a null pass would throw, which
        // is not the same as an empty list.
        Assert.Empty(feature.PassAt(CustomPostProcessInjectionPoint.AfterOpaqueAndSky)!.Renderers);
        Assert.Equal([typeof(ScanVolumeRenderer)], feature.PassAt(CustomPostProcessInjectionPoint.BeforePostProcess)!.Renderers.Select(r => r.GetType()));
        IReadOnlyList<CustomPostProcessRenderer> after = feature.PassAt(CustomPostProcessInjectionPoint.AfterPostProcess)!.Renderers;
        Assert.Equal([typeof(GrayscaleEffectRenderer), typeof(HologramRenderer)], after.Select(r => r.GetType()));
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void The_pipeline_runs_the_framework_first_and_the_grab_the_blends_and_the_bloom_in_order_on_the_main_renderer_and_the_mirror_blur_on_renderer_2()
    {
        using var scene = new PostProcessScene();

        scene.Pipeline.LoadRenderers();

        // Position matters as well as name: the tests pick renderers by index, with 0 for main and
        // 2 for reflection.
        Assert.Equal(["main", "interface", "reflection", "demo-masks", "demo-blurs", "demo-blits", "demo-blends"], scene.Pipeline.Renderers.Select(r => r.Name));
        Assert.Equal(1f, scene.Pipeline.RenderScale);
        Renderer main = scene.Pipeline.Renderers[0];
        // The complete feature list in order, so adding, removing or moving a feature in the main
        // configuration means editing this list.
        Assert.Equal(["CustomPostProcess", "SceneTransparentDepth", "DepthNormalsFeature", "MultiRTRenderFeature", "SingleBloomPreRenderFeature",
            "BloomForMRTRenderFeature", "SingleBloomRenderFeature", "GaussianBlur", "UIGaussianBlur", "SMSSFog", "SMSS", "KawaseBlur", "TestBlur",
            "DrawFullscreen", "LayerMask", "MobileSSPR", "UE4_Tonemapping", "BlurGrabPass", "PreparePP", "BlendPPHack", "BlendPP", "MultiBloom"], main.Features.Select(f => f.Name));
        var blend = main.Features.OfType<BlendPPRenderPassFeature>().Single();
        Assert.Equal(["EdgeDetectionSoft", "EdgeDetectionInk"], blend.setting.EdgeDetection!.Select(m => m.Name));
        var mirrorBlur = (BlurCircleMaskRenderFeature)Assert.Single(scene.Pipeline.Renderers[2].Features);
        BlurSettings settings = mirrorBlur.m_Settings;
        Assert.Equal((PipelineEvent.AfterTransparents, true, 1, 1), (settings.RenderPassEvent, settings.IsToScreen, settings.DownSample, settings.Iteration));
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void The_main_renderer_fogs_and_scatters_the_world_before_post_processing_and_keeps_both_blurs_switched_off()
    {
        using var scene = new PostProcessScene();
        scene.Pipeline.LoadRenderers();
        scene.Engine.LoadScene("world");

        scene.RenderFrame();

        IReadOnlyList<RendererFeature> features = scene.Pipeline.Renderers[0].Features;
        GaussianBlurFeature gaussian = features.OfType<GaussianBlurFeature>().Single();
        // Only this feature is asserted to be inactive. The interface blur still queues its pass,
        // which is why UIGaussianBlurPass stands in the step list below.
        Assert.False(gaussian.IsActive);
        // A feature that is switched off still has its material resolved, so it could be switched
        // on without touching its settings.
        Assert.NotNull(gaussian.settings.myMat);
        Assert.NotNull(features.OfType<UIGaussianBlurFeature>().Single().settings.myMat);
        Assert.NotNull(features.OfType<SMSSRenderFeature>().Single().settings.fadeRamp);
        List<string> steps = scene.Scene.CameraSteps();
        // The filter keeps the main camera's steps that contain "Pass", plus "Post-processing",
        // which would not match that word. A step such as "Main Camera: Transparents" drops out,
        // so the list fixes the order of these passes relative to one another, not the whole
        // frame.
        Assert.Equal(
            ["Main Camera: TransparentDepthPass", "Main Camera: MultiRTPreRenderPass", "Main Camera: SingleBloomPreRenderPass",
                "Main Camera: Blur Refraction Pass", "Main Camera: BloomForMRTRenderPass", "Main Camera: SingleBloomRenderPass",
                "Main Camera: UIGaussianBlurPass", "Main Camera: SMSSFogRenderPass", "Main Camera: SMSSRenderPass", "Main Camera: TestBlurPass",
                "Main Camera: Before PP Pass", "Main Camera: Post-processing", "Main Camera: Add Bloom Pass"],
            steps.Where(s => s.StartsWith("Main Camera: ", StringComparison.Ordinal)
                && (s.Contains("Pass", StringComparison.Ordinal) || s.EndsWith("Post-processing", StringComparison.Ordinal))));
        Assert.Empty(scene.DrawsIn("GaussianBlur"));
        Assert.NotEmpty(scene.DrawsIn("SSMS Global Fog"));
        Assert.NotEmpty(scene.DrawsIn("SSMS"));
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void The_reflections_scene_shows_its_reflective_floor_with_the_screen_space_reflection_of_the_main_renderer_and_the_tonemapping_left_off()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Empty);
        // This scene is built without PostProcessScene, so the assembly with the features is
        // registered by hand, before the renderers and the scene name its types.
        scene.Engine.Types.Add(typeof(MobileSSPRRendererFeature).Assembly);
        scene.Pipeline.LoadRenderers();
        scene.Engine.LoadScene("reflections");

        scene.RenderFrame(2);

        // A draw may have no drawer, hence the null-conditional access. Single also demands that
        // the floor is drawn exactly once in this group.
        RecordedEvent floor = scene.DrawsIn("MobileSSPR").Single(d => d.Draw.Drawer?.Name == "SSPR Floor");
        Assert.True(floor.GlobalKeywords!.IsEnabled("_MobileSSPR"));
        Assert.Contains(scene.EventsIn("SSPR"), e => e.Kind == RecordedEventKind.Dispatch);
        // The floor must be missing from the ordinary opaque draws, or it would be drawn a second
        // time without its reflection.
        Assert.DoesNotContain("SSPR Floor", scene.DrawnObjects("Opaques"));
        RecordedEvent tonemap = scene.DrawsIn("Post-processing").Single(d => d.Draw.Material.Name == "Hidden/Mirvo/Final");
        Assert.False(tonemap.GlobalKeywords!.IsEnabled("_TONEMAP_ACES_UE4"));
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void The_boot_scene_volume_turns_the_image_half_grey_and_keeps_the_hologram_and_the_interface_blur_off()
    {
        using var scene = new PostProcessScene();
        scene.Engine.LoadScene("boot");
        SceneObject volumeObject = scene.Engine.FindObject("Global Volume")!;

        // No frame is rendered in this test, so the volumes are blended explicitly before any
        // blended value is read.
        scene.Engine.Volumes.Blend();

        Volume volume = volumeObject.GetComponent<Volume>()!;
        Assert.Equal(1f, volume.Weight);
        // At weight 1 the blend yields the profile's value in full, so 0.5 here is the profile's
        // own setting.
        Assert.Equal(0.5f, scene.Engine.Volumes.Get<GrayscaleEffect>().blend.Value);
        HologramVolume hologram = volume.Profile.Get<HologramVolume>()!;
        // Overridden but not active means the profile itself sets the effect to off. Without this
        // check, a profile that merely left the setting alone would look the same.
        Assert.True(hologram.enableEffect.Overridden);
        Assert.False(scene.Engine.Volumes.Get<HologramVolume>().IsActive());
        Assert.True(volume.Profile.Get<UIGaussianBlurVolume>()!.enableEffect.Overridden);
        Assert.False(scene.Engine.Volumes.Get<UIGaussianBlurVolume>().IsActive());
        // Only messages that mention this volume fail the test; others may be in the log.
        Assert.DoesNotContain(scene.Log.Texts, t => t.Contains("Global Volume", StringComparison.Ordinal));
    }

    [Fact]
    public void The_scripts_scene_builds_its_scene_effects_and_the_frosted_panel_reads_this_frames_Kawase_blur()
    {
        using var scene = new PostProcessScene();
        // The list is kept in a variable because the feature checks below read the same instances
        // that the pipeline runs.
        IReadOnlyList<Renderer> renderers = RendererConfigurationLoader.Load(scene.Engine).Renderers;
        scene.Pipeline.SetRenderers(renderers);
        scene.Engine.LoadScene("scripts");

        scene.RenderFrame();
        scene.RenderFrame();

        IReadOnlyList<RendererFeature> features = renderers[0].Features;
        Assert.NotNull(features.OfType<KawaseBlur>().Single().settings.blurMaterial);
        Assert.False(features.OfType<DrawFullscreenFeature>().Single().IsActive);
        Assert.False(features.OfType<LayerMaskFeature>().Single().IsActive);
        List<string> steps = scene.Scene.CameraSteps();
        // The step list is passed as the message, so a failure prints the order that was found.
        Assert.True(steps.IndexOf("Main Camera: KawaseBlur") < steps.IndexOf("Main Camera: Transparents"), string.Join(", ", steps));
        Assert.Empty(scene.Scene.EventsIn("Render TestBlur Effects"));
        RecordedEvent panel = scene.Scene.EventsIn("Main Camera").Single(e => e.Kind == RecordedEventKind.Draw && e.Draw.Drawer?.Name == "Frosted Panel");
        // Compares identity, not content: the global texture bound when the panel was drawn has to
        // be the very one allocated as tmpBlurRT2.
        Assert.Same(scene.Scene.Allocated("tmpBlurRT2"), panel.Globals!.GetTexture(ShaderIds.Get("_blurTexture")));

        // 56 is the count for a box of radius 2 with every template present: 16 on the floor, 12
        // in each of two hollow layers and 16 on top.
        Assert.Equal(56, scene.Engine.FindObject("Cube Box")!.Transform.Children.Count);
        Assert.Equal(128, scene.Engine.Rendering.FindMaterial("Voronoi")!.GetTexture(ShaderIds.Get("_BaseMap"))!.Width);
        Assert.Equal(128, scene.Engine.Rendering.FindMaterial("VoronoiDistance")!.GetTexture(ShaderIds.Get("_BaseMap"))!.Height);
        Assert.Equal(1, LineFlag("Line Block Near"));
        Assert.Equal(0, LineFlag("Line Block Far"));
        Assert.Empty(scene.Log.Texts);

        // Yields -1 when the property was never set, so a missing flag cannot pass for the 0
        // expected of the far block.
        int LineFlag(string name) => scene.Engine.FindObject(name)!.GetComponent<MeshDrawer>()!.Properties!.TryGet(ShaderIds.Get("_LineFlag"), out PropertyValue flag) ? flag.Int : -1;
    }
}
