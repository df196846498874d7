/*
 * Covers the two features that draw a material over the whole screen: the configurable blit and
 * the layer mask. Tests install a feature with a two-pass material, render, and compare the blits,
 * allocations and releases that BlitSteps turns into strings. The two differ in when settings
 * count: the blit picks up a new material at the next frame, while the mask keeps what it was
 * built with until the pipeline is rebuilt.
 */
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

public sealed class FullscreenBlitTests
{
    /// <summary>
    /// The placeholder takes the feature's runtime type name, not its Name.
    /// </summary>
    private const string MissingMaterial = "Missing Blit Material. {0} blit pass will not execute. Check for missing reference in the assigned renderer.";

    /// <summary>
    /// Names matter only for custom buffers; beside CameraColor they leave no trace in the steps. A
    /// custom source is obtained and cleared first and freed last, while a custom destination and
    /// _TempRT are released right after use. The detour through _TempRT appears in the first and
    /// fourth rows, where source and destination are one target that cannot be read and written in
    /// the same draw.
    /// </summary>
    public static TheoryData<BufferType, string, BufferType, string, string[]> Cases => new()
    {
        {
            BufferType.CameraColor, "_SourceTexture", BufferType.CameraColor, "_DestinationTexture",
            ["get _TempRT 320x180", "_CameraColorTexture -> _TempRT PostEffect/TestBlur:1", "_TempRT -> _CameraColorTexture copy", "release _TempRT"]
        },
        {
            BufferType.CameraColor, "_Lit", BufferType.Custom, "_Masked",
            ["get _Masked 320x180", "_CameraColorTexture -> _Masked PostEffect/TestBlur:1", "release _Masked"]
        },
        {
            BufferType.Custom, "_Lit", BufferType.CameraColor, "_Masked",
            ["get _Lit 320x180", "clear _Lit", "_Lit -> _CameraColorTexture PostEffect/TestBlur:1", "free _Lit"]
        },
        {
            BufferType.Custom, "_Lit", BufferType.Custom, "_Lit",
            ["get _Lit 320x180", "clear _Lit", "get _TempRT 320x180", "_Lit -> _TempRT PostEffect/TestBlur:1", "_TempRT -> _Lit copy", "release _TempRT", "free _Lit"]
        },
        {
            BufferType.Custom, "_Lit", BufferType.Custom, "_Masked",
            ["get _Lit 320x180", "clear _Lit", "get _Masked 320x180", "_Lit -> _Masked PostEffect/TestBlur:1", "release _Masked", "free _Lit"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_blit_goes_from_source_to_destination_and_through_TempRT_only_when_they_are_one_target(
        BufferType sourceType, string sourceName, BufferType destinationType, string destinationName, string[] expected)
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        var feature = new DrawFullscreenFeature { Name = "Blit" };
        feature.settings.blitMaterial = TwoPassMaterial(scene);
        // Restricts the blit to the second shader pass, hence the ":1" in each expected draw.
        feature.settings.blitMaterialPassIndex = 1;
        feature.settings.sourceType = sourceType;
        feature.settings.sourceTextureId = sourceName;
        feature.settings.destinationType = destinationType;
        feature.settings.destinationTextureId = destinationName;
        scene.Install(feature);

        scene.RenderFrame();

        Assert.Equal(expected, BlitSteps.Of(scene.Events, "Blit", "_TempRT", "_Lit", "_Masked"));
        // The alternatives belong to the name pattern, so the event kind is required for each of
        // the three names. Whatever its role, a temporary has the camera's size and half-float
        // format, no depth and point filtering.
        Assert.All(scene.Events.Where(e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name is "_TempRT" or "_Lit" or "_Masked"),
            e => Assert.Equal(new TargetDesc(320, 180, TextureFormat.Rgba16F, DepthBits: 0, Filter: FilterMode.Point), e.Desc));
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void By_default_every_shader_pass_of_the_material_runs_after_the_opaques()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        var feature = new DrawFullscreenFeature { Name = "Blit" };
        feature.settings.blitMaterial = TwoPassMaterial(scene);
        scene.Install(feature);

        scene.RenderFrame();

        // Both shader passes read the untouched camera colour, not each other's output, and a
        // single copy follows them. No texture names are passed to Of here, so allocations and
        // releases are not listed.
        Assert.Equal(["_CameraColorTexture -> _TempRT PostEffect/TestBlur:0", "_CameraColorTexture -> _TempRT PostEffect/TestBlur:1", "_TempRT -> _CameraColorTexture copy"],
            BlitSteps.Of(scene.Events, "Blit"));
        List<string> steps = scene.CameraSteps();
        Assert.True(steps.IndexOf("Main Camera: Opaques") < steps.IndexOf("Main Camera: Blit"), string.Join(", ", steps));
        Assert.True(steps.IndexOf("Main Camera: Blit") < steps.IndexOf("Main Camera: Skybox"), string.Join(", ", steps));
    }

    [Fact]
    public void Without_a_material_each_camera_warns_in_each_frame_naming_the_feature_and_nothing_is_drawn_until_one_is_set()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        scene.AddCamera("Second", new System.Numerics.Vector3(0, 1, -6), depth: 1);
        var feature = new OutlineBlit { Name = "Outline" };
        scene.Install(feature);

        scene.RenderFrame(2);

        // Two cameras over two frames make four warnings. They carry the derived class's name,
        // OutlineBlit, although the feature is called "Outline".
        Assert.Equal(Enumerable.Repeat(string.Format(System.Globalization.CultureInfo.InvariantCulture, MissingMaterial, nameof(OutlineBlit)), 4), scene.Log.Texts);
        Assert.All(scene.Log.Entries, e => Assert.Equal(Mirvo.Engine.Logging.LogKind.Warning, e.Kind));
        Assert.DoesNotContain(scene.Events, e => e.Kind == RecordedEventKind.PushGroup && e.Name == "Outline");

        // Assigned after installation and without a rebuild, so the next frame has to read the
        // settings afresh.
        feature.settings.blitMaterial = TwoPassMaterial(scene);
        scene.Log.Clear();
        scene.RenderFrame();

        Assert.Empty(scene.Log.Texts);
        Assert.Contains("Main Camera: Outline", scene.CameraSteps());
        Assert.Contains("Second: Outline", scene.CameraSteps());
    }

    [Fact]
    public void The_layer_mask_draws_through_a_screen_size_MaskTexture_that_stays_for_the_camera_and_keeps_its_settings_until_rebuilt()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        // The small target proves that the mask takes the screen's 320 by 180 and not the 64 by 32
        // of the camera's own target.
        scene.Camera!.TargetTexture = new TargetTexture("Small", new TargetDesc(64, 32));
        var feature = new LayerMaskFeature { Name = "Mask" };
        feature.Settings.Material = TwoPassMaterial(scene);
        scene.Install(feature);

        scene.RenderFrame();
        // Clearing the material between the frames must change nothing yet: the second frame still
        // runs both shader passes.
        feature.Settings.Material = null;
        scene.RenderFrame();

        string[] masked = ["get _MaskTexture 320x180", "_CameraColorTexture -> _MaskTexture PostEffect/TestBlur:0", "_CameraColorTexture -> _MaskTexture PostEffect/TestBlur:1",
            "_MaskTexture -> _CameraColorTexture copy", "free _MaskTexture"];
        // Two frames were rendered but one set of steps is expected, because the events cover only
        // the latest frame.
        Assert.Equal(masked, BlitSteps.Of(scene.Events, "LayerMaskFeature", "_MaskTexture"));
        RecordedEvent mask = scene.Events.Single(e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == "_MaskTexture");
        Assert.Equal(new TargetDesc(320, 180, TextureFormat.Rgba8, DepthBits: 0, Filter: FilterMode.Bilinear), mask.Desc);
        List<string> steps = scene.CameraSteps();
        Assert.True(steps.IndexOf("Main Camera: Transparents") < steps.IndexOf("Main Camera: LayerMaskFeature"), string.Join(", ", steps));

        // Only now does the missing material take effect. The mask is then filled by a plain copy
        // and copied back, with no warning.
        scene.Pipeline.Rebuild();
        scene.RenderFrame();

        Assert.Equal(["get _MaskTexture 320x180", "_CameraColorTexture -> _MaskTexture copy", "_MaskTexture -> _CameraColorTexture copy", "free _MaskTexture"],
            BlitSteps.Of(scene.Events, "LayerMaskFeature", "_MaskTexture"));
        Assert.Empty(scene.Log.Texts);
    }

    /// <summary>Any material whose shader has two passes: the test blur's.</summary>
    private static Material TwoPassMaterial(RenderScene scene) => scene.World.CreateEngineMaterial("PostEffect/TestBlur")!;

    /// <summary>A feature derived from the full-screen blit, as a game module might write one.</summary>
    private sealed class OutlineBlit : DrawFullscreenFeature;
}
