/*
 * Checks two blur features that record under the same label: the grab, which publishes a blurred
 * half-size camera image, and the circle mask blur, which serves the planar reflection camera. The
 * tests render recorded frames and compare the blits, offsets, allocations and global textures.
 * Probe passes placed later in the frame see what following passes would see, since globals may
 * differ once the frame is over. InstallMaskBlur sets up the second feature, and
 * MaskKeywordAtFirstBlur reads its keyword from the recorded draws.
 */
using System.Numerics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

public sealed class ScreenGrabBlurTests
{
    private const string Label = "Blur Refraction Pass";
    private const string Blur = "Hidden/Blur/0", Copy = "Hidden/Mirvo/Copy/0";

    /// <summary>
    /// The odd size shows that halving rounds down: 1921x1081 gives 960x540. In the second row a
    /// blur amount of 0 still runs all four blur steps, with zero offsets.
    /// </summary>
    [Theory]
    [InlineData(1921, 1081, 3f, 2f)]
    [InlineData(640, 360, 0f, 0f)]
    public void The_grab_halves_the_camera_into_BlurRT1_blurs_it_once_and_publishes_it(int width, int height, float x, float y)
    {
        using RenderScene scene = RenderScene.Recording();
        scene.Engine.Display.Resize(width, height);
        var feature = new BlurGrabPass { Name = "Grab" };
        feature.settings.m_BlurAmount = new Vector2(x, y);
        bool ranBeforeTransparents = false;
        Texture? published = null, blurred = null;
        // The probe runs just before the transparents, the point at which the grab must be ready,
        // and stores the globals as they are then.
        scene.Install(feature, new PassFeature(new CallbackPass("Probe", PipelineEvent.BeforeTransparents, (context, frame) =>
        {
            ranBeforeTransparents = GrabPassImpl.RanFor(context);
            published = scene.Global("_GrabBlurTexture");
            blurred = scene.Global("_BlurRT1");
        })));

        scene.RenderFrame();

        List<RecordedEvent> events = scene.EventsIn(Label);
        // Only the full-size copy is released within the pass. _BlurRT1 has to live on, because it
        // is the image published as _GrabBlurTexture.
        Assert.Equal(
            [$"allocate _ScreenCopyTexture {width}x{height}", $"allocate _BlurRT1 {width / 2}x{height / 2}", $"allocate _BlurRT2 {width / 2}x{height / 2}", "release _ScreenCopyTexture"],
            events.Where(e => e.Kind is RecordedEventKind.AllocateTemporary or RecordedEventKind.ReleaseTemporary).Select(e => e.ToString()!.Replace(" Rgba16F", "", StringComparison.Ordinal)));
        List<TracedBlit> blits = BlitTrace.In(scene, Label);
        Assert.Equal(
            [$"{Copy} _CameraColorTexture -> _ScreenCopyTexture", $"{Copy} _ScreenCopyTexture -> _BlurRT1",
             $"{Blur} _BlurRT1 -> _BlurRT2", $"{Blur} _BlurRT2 -> _BlurRT1", $"{Blur} _BlurRT1 -> _BlurRT2", $"{Blur} _BlurRT2 -> _BlurRT1"],
            blits.Select(b => b.ToString()));
        // The first two blits are plain copies. The four blur steps go x, y, then x and y at twice
        // the distance, and the offsets are divided by the full camera size, not the halved one: 3
        // / 1921 for the first step.
        Assert.Equal([new(x / width, 0, 0, 0), new(0, y / height, 0, 0), new(2 * x / width, 0, 0, 0), new(0, 2 * y / height, 0, 0)],
            blits.Skip(2).Select(b => b.Offsets));
        Assert.True(ranBeforeTransparents);
        Assert.NotNull(published);
        Assert.Same(blurred, published);
    }

    [Fact]
    public void Only_the_main_camera_gets_the_grab_and_other_cameras_leave_the_published_grab_alone()
    {
        using RenderScene scene = RenderScene.Recording();
        scene.AddCamera("Overlay", new Vector3(0, 1, -4), depth: 1);
        // Starts as true, so the final False can only come from the probe having run for the
        // overlay camera.
        bool overlaySawGrab = true;
        scene.Install(new BlurGrabPass { Name = "Grab" }, new PassFeature(new CallbackPass("Probe", PipelineEvent.AfterRendering, (context, frame) =>
        {
            if (!frame.IsMainCamera)
                overlaySawGrab = GrabPassImpl.RanFor(context);
        })));

        scene.RenderFrame();

        Assert.Contains($"Main Camera: {Label}", scene.CameraSteps());
        Assert.DoesNotContain($"Overlay: {Label}", scene.CameraSteps());
        Assert.False(overlaySawGrab);
    }

    [Theory]
    [InlineData(0, 1, false, false)]
    [InlineData(1, 0, true, true)]
    [InlineData(3, 2, false, true)]
    public void The_circle_mask_blur_repeats_the_step_per_iteration_and_ends_in_BlurRT1(int iterations, int downSample, bool toScreen, bool mask)
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Empty);
        scene.AddCamera("Planar Reflections", Vector3.Zero);
        InstallMaskBlur(scene, new BlurSettings
        {
            Iteration = iterations,
            DownSample = downSample,
            IsToScreen = toScreen,
            IsNeedMask = mask,
            CircleRadius = 0.3f,
            CircleFeather = 0.1f,
            BlurAmount = new Vector2(4, 2),
        });

        scene.RenderFrame();

        List<TracedBlit> blits = BlitTrace.In(scene, Label);
        var expected = new List<string> { $"{Copy} _CameraColorTexture -> _PlanarReflectionOriginBlurTexture", $"{Copy} _PlanarReflectionOriginBlurTexture -> _BlurRT1" };
        // One iteration is four blits that start and end in _BlurRT1, so the copy that follows
        // reads the right image for any count. With 0 iterations it reads the unblurred one.
        for (int i = 0; i < iterations; i++)
            expected.AddRange([$"{Blur} _BlurRT1 -> _BlurRT2", $"{Blur} _BlurRT2 -> _BlurRT1", $"{Blur} _BlurRT1 -> _BlurRT2", $"{Blur} _BlurRT2 -> _BlurRT1"]);
        expected.Add($"{Copy} _BlurRT1 -> _PlanarReflectionBlurTexture");
        if (toScreen)
            expected.Add($"{Copy} _BlurRT1 -> _CameraColorTexture");
        Assert.Equal(expected, blits.Select(b => b.ToString()));
        // Amounts 4 and 2 are divided by the 320x180 camera whatever downSample is, and the second
        // pair is doubled.
        Vector4[] offsets = [new(4f / 320, 0, 0, 0), new(0, 2f / 180, 0, 0), new(8f / 320, 0, 0, 0), new(0, 4f / 180, 0, 0)];
        // The offsets repeat with every iteration and do not grow: blit 4 uses the same offset as
        // blit 0.
        Assert.Equal(Enumerable.Range(0, 4 * iterations).Select(i => offsets[i % 4]), blits.Where(b => b.Material == "Hidden/Blur").Select(b => b.Offsets));
        RecordedEvent blur1 = scene.EventsIn(Label).First(e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == "_BlurRT1");
        // Each down-sample step halves both sides: 1 gives 160x90, 2 gives 80x45.
        Assert.Equal((320 >> downSample, 180 >> downSample), (blur1.Desc.Width, blur1.Desc.Height));
        // With 0 iterations there is no blur draw. The cast to a nullable makes FirstOrDefault
        // return null then, instead of a default event that would look like a draw.
        RecordedEvent? blurDraw = scene.DrawsIn(Label).Cast<RecordedEvent?>().FirstOrDefault(d => d!.Value.Draw.Material.Name == "Hidden/Blur");
        if (blurDraw is { } draw)
        {
            Assert.Equal(mask, draw.MaterialKeywords!.IsEnabled("_IS_CIRCLE_MASK"));
            // Without the mask both values stay 0 although the settings ask for 0.3 and 0.1.
            Assert.Equal(mask ? (0.3f, 0.1f) : (0f, 0f), (draw.MaterialValues!.GetFloat(ShaderIds.Get("_Radius")), draw.MaterialValues!.GetFloat(ShaderIds.Get("_Feather"))));
        }
    }

    /// <summary>
    /// -3 must act like 0 and keep 320x180. For 8 the shift gives 1x0, so the height has to be
    /// raised to 1. C# uses only the low five bits of an int shift count, so a plain shift by 40
    /// would act like one by 8.
    /// </summary>
    [Theory]
    [InlineData(-3, 320, 180)]
    [InlineData(8, 1, 1)]
    [InlineData(40, 1, 1)]
    public void A_down_sample_out_of_range_keeps_every_side_at_least_one_pixel_and_never_grows(int downSample, int width, int height)
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Empty);
        scene.AddCamera("Planar Reflections", Vector3.Zero);
        InstallMaskBlur(scene, new BlurSettings { DownSample = downSample, Iteration = 1 });

        scene.RenderFrame();

        RecordedEvent blur1 = scene.EventsIn(Label).First(e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == "_BlurRT1");
        Assert.Equal((width, height), (blur1.Desc.Width, blur1.Desc.Height));
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void The_circle_mask_keyword_stays_on_the_blur_material_until_the_feature_is_created_again()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Empty);
        scene.AddCamera("Planar Reflections", Vector3.Zero);
        BlurCircleMaskRenderFeature feature = InstallMaskBlur(scene, new BlurSettings { Iteration = 1, IsNeedMask = true });
        scene.RenderFrame();

        // Changed on the live feature without a rebuild, so the same blur material is used again
        // with its keyword still on.
        feature.m_Settings.IsNeedMask = false;
        scene.RenderFrame();
        // Taken before the rebuild, because the frame after it records blur draws of its own.
        bool afterSwitchingOff = MaskKeywordAtFirstBlur(scene);
        scene.Pipeline.Rebuild();
        scene.RenderFrame();

        Assert.True(afterSwitchingOff);
        Assert.False(MaskKeywordAtFirstBlur(scene));
    }

    /// <summary>
    /// The name must match exactly: another case or a trailing space is enough to leave the camera
    /// out.
    /// </summary>
    [Theory]
    [InlineData("Planar Reflections", true)]
    [InlineData("planar reflections", false)]
    [InlineData("Planar Reflections ", false)]
    [InlineData("Main Camera", false)]
    public void Only_the_camera_named_Planar_Reflections_gets_the_circle_mask_blur(string name, bool served)
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Empty);
        scene.AddCamera(name, Vector3.Zero);
        InstallMaskBlur(scene, new BlurSettings { Iteration = 1 });

        scene.RenderFrame();

        Assert.Equal(served, scene.CameraSteps().Contains($"{name}: {Label}"));
    }

    [Fact]
    public void The_published_reflection_images_outlive_the_mirror_camera_and_are_the_passs_own()
    {
        using RenderScene scene = RenderScene.Recording();
        Camera mirror = scene.AddCamera("Planar Reflections", Vector3.Zero, depth: -1);
        // Disabled, so that the mirror is not rendered on its own but only by the explicit call
        // below, nested in the main camera's frame.
        mirror.Enabled = false;
        Texture? seenByMain = null;
        InstallMaskBlur(scene, new BlurSettings { Iteration = 1, DownSample = 1 },
            new PassFeature(new CallbackPass("Probe", PipelineEvent.AfterOpaques, (context, frame) =>
            {
                if (frame.IsMainCamera)
                    seenByMain = scene.Global("_PlanarReflectionBlurTexture");
            })));
        scene.World.CameraBegin.Add(begin =>
        {
            // Limits the nested render to the main camera; a begin raised for the mirror would
            // otherwise ask for the mirror again.
            if (begin.Camera.Main)
                scene.World.RenderCamera(mirror);
        });

        // Two frames, so that the image seen in the second is one that has come through a repeated
        // mirror render.
        scene.RenderFrame();
        scene.RenderFrame();

        Assert.NotNull(seenByMain);
        Assert.Same(seenByMain, scene.Global("_PlanarReflectionBlurTexture"));
        Assert.Equal((160, 90), (seenByMain!.Width, seenByMain.Height));
        Assert.NotNull(scene.Global("_PlanarReflectionOriginBlurTexture"));
        // The image must not be among the released temporaries, or the main camera could read a
        // texture already reused for something else.
        Assert.DoesNotContain(scene.Events, e => e.Kind == RecordedEventKind.ReleaseTemporary && ReferenceEquals(e.Source, seenByMain));
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void A_new_creation_gives_the_reflection_images_back_to_the_pool_named_by_no_global()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Empty);
        scene.AddCamera("Planar Reflections", Vector3.Zero);
        InstallMaskBlur(scene, new BlurSettings { Iteration = 1, DownSample = 1 });
        scene.RenderFrame();
        // Kept from before the rebuild, since afterwards the globals should no longer lead to
        // these objects.
        Texture origin = scene.Global("_PlanarReflectionOriginBlurTexture")!, blurred = scene.Global("_PlanarReflectionBlurTexture")!;

        scene.Pipeline.Rebuild();

        Assert.False(scene.World.Globals.References(origin));
        Assert.False(scene.World.Globals.References(blurred));
    }

    private static BlurCircleMaskRenderFeature InstallMaskBlur(RenderScene scene, BlurSettings settings, params RendererFeature[] later)
    {
        // An event of 0 counts as not set and becomes AfterTransparents, written into the caller's
        // settings object. The returned feature shares that object, so a test can change it
        // between frames.
        settings.RenderPassEvent = settings.RenderPassEvent == 0 ? PipelineEvent.AfterTransparents : settings.RenderPassEvent;
        var feature = new BlurCircleMaskRenderFeature { Name = "Mask", m_Settings = settings };
        scene.Install([feature, .. later]);
        return feature;
    }

    /// <summary>
    /// Looks at the first blur draw on record, so at least one iteration is needed; First throws
    /// when there is none.
    /// </summary>
    private static bool MaskKeywordAtFirstBlur(RenderScene scene) =>
        scene.DrawsIn(Label).First(d => d.Draw.Material.Name == "Hidden/Blur").MaterialKeywords!.IsEnabled("_IS_CIRCLE_MASK");
}
