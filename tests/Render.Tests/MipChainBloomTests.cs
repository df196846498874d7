/*
 * Checks the two bloom features that blur down and up a chain of shrinking textures, one fed by
 * the battle mask and one by the camera colour. Scene builds a camera of the wanted size with both
 * mask pre-passes placed before the bloom, and Blits turns the recorded draws into lines of pass,
 * source, destination and size. Comparing those lines pins down the whole chain, including which
 * level each upsample reads. Other tests count the allocated levels or read the material values
 * recorded with the first blit.
 */
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

public sealed class MipChainBloomTests
{
    [Fact]
    public void The_mask_bloom_of_a_1080p_camera_with_skip_5_runs_its_pyramid_over_three_levels_and_keeps_up_level_0()
    {
        using RenderScene scene = Scene(1920, 1080, _ => new BloomForMRTRenderFeature());

        scene.RenderFrame();

        // Level 1 is a quarter of the camera size and level 2 half of that. On the way down, each
        // level below 0 is written to its up texture by pass 1 and back to its down texture by
        // pass 2, so the up textures serve as scratch. On the way up they are overwritten with the
        // combined result, and up level 0 is written only then.
        string[] expected =
        [
            "0 _TransparentMask -> _MRTBloomMipDown0 1920x1080",
            "1 _MRTBloomMipDown0 -> _MRTBloomMipUp1 480x270",
            "2 _MRTBloomMipUp1 -> _MRTBloomMipDown1 480x270",
            "1 _MRTBloomMipDown1 -> _MRTBloomMipUp2 240x135",
            "2 _MRTBloomMipUp2 -> _MRTBloomMipDown2 240x135",
            "3 _MRTBloomMipDown1 -> _MRTBloomMipUp1 480x270 low _MRTBloomMipDown2",
            "3 _MRTBloomMipDown0 -> _MRTBloomMipUp0 1920x1080 low _MRTBloomMipUp1",
            "4 _MRTBloomMipUp0 -> _CameraColorTexture 1920x1080",
        ];
        Assert.Equal(expected, Blits(scene, "MRT Bloom"));
        string[] released = scene.Events.Where(e => e.Kind == RecordedEventKind.ReleaseTemporary && e.Name!.StartsWith("_MRTBloom", StringComparison.Ordinal))
            .Select(e => e.Name!).ToArray();
        // The pass releases every level but up level 0; the camera's end frees that one last.
        Assert.Equal(["_MRTBloomMipDown0", "_MRTBloomMipDown1", "_MRTBloomMipUp1", "_MRTBloomMipDown2", "_MRTBloomMipUp2", "_MRTBloomMipUp0"], released);
        Assert.Empty(scene.Log.Texts);
    }

    /// <summary>
    /// The rows fit the whole part of log2 of the longer side, minus 2, minus the skip, raised to 1
    /// where it falls below. For 1920 with skip 5 that is 10 - 2 - 5 = 3, and for 511 with skip 0
    /// it is 8 - 2 = 6. The 1280x100 row matters for its height: 25, 12, 6, 3, 1 would reach 0 at
    /// level 6, so the size has to stay at 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 5, 3)]
    [InlineData(511, 511, 5, 1)]
    [InlineData(511, 511, 0, 6)]
    [InlineData(1920, 1080, 0, 8)]
    [InlineData(1920, 1080, 16, 1)]
    [InlineData(400000, 4, 0, 16)]
    [InlineData(1, 1, 0, 1)]
    [InlineData(1280, 100, 0, 8)]
    public void The_level_count_follows_the_camera_size_and_skip_from_1_to_16_and_every_level_has_pixels(int width, int height, int skip, int levels)
    {
        using RenderScene scene = Scene(width, height, _ => new BloomForMRTRenderFeature { settings = { SkipIterations = skip } });

        scene.RenderFrame();

        List<RecordedEvent> downs = scene.Events.Where(e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name!.StartsWith("_MRTBloomMipDown", StringComparison.Ordinal)).ToList();
        Assert.Equal(levels, downs.Count);
        Assert.All(downs, d => Assert.False(d.Desc.IsEmpty));
        Assert.Empty(scene.Log.Texts);
    }

    /// <summary>
    /// At 320 wide the count is 8 - 2 - 5 = 1, so there is no upsample and the final blit must read
    /// down level 0. Up level 0 would never be written, hence it must not be allocated.
    /// </summary>
    [Fact]
    public void With_one_level_the_mask_bloom_adds_down_level_0_and_leaves_no_unwritten_up_level()
    {
        using RenderScene scene = Scene(320, 180, _ => new BloomForMRTRenderFeature());

        scene.RenderFrame();

        Assert.Equal(["0 _TransparentMask -> _MRTBloomMipDown0 320x180", "4 _MRTBloomMipDown0 -> _CameraColorTexture 320x180"], Blits(scene, "MRT Bloom"));
        Assert.DoesNotContain(scene.Events, e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == "_MRTBloomMipUp0");
        Assert.Empty(scene.Log.Texts);
    }

    /// <summary>
    /// Scatter stays between 0.05 and 0.95: -0.5 becomes 0.05, 2 becomes 0.95, and 0.5 is
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0.5f, false, false, 0.05f)]
    [InlineData(2f, 1f, true, false, 0.95f)]
    [InlineData(0.5f, 0f, false, true, 0.5f)]
    public void The_material_gets_the_scatter_clamped_the_threshold_in_linear_the_tint_unconverted_and_rgbm_from_the_device(
        float scatter, float threshold, bool highQuality, bool noPackedFloat, float first)
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        // Narrowing the packed float format to sampling and rendering makes the feature fall back
        // to RGBM, which the material must show in both the _Bloom_RGBM value and the _USE_RGBM
        // keyword. The support is changed before the feature is installed.
        if (noPackedFloat)
            scene.Recorder.SetFormatSupport(TextureFormat.R11G11B10F, FormatSupport.Sample | FormatSupport.Render);
        var settings = new BloomForMRTRenderFeature.Settings
        {
            Scatter = scatter, Threshold = threshold, Intensity = 0.7f, Tint = new Color(2, 0, 0, 1), highQualityFiltering = highQuality,
        };
        scene.Install(new MultiRTRenderFeature(), new BloomForMRTRenderFeature { settings = settings });

        scene.RenderFrame();

        RecordedEvent blit = scene.DrawsIn("MRT Bloom")[0];
        float t = Color.GammaToLinear(threshold);
        // The threshold goes in as a linear value, followed by half of it.
        Assert.Equal(new Vector4(first, 65472f, t, t * 0.5f), blit.MaterialValues!.GetVector(ShaderIds.Get("_Params")));
        // A red tint of 2 arrives as 2, whereas a gamma conversion would have changed it.
        Assert.Equal(new Vector4(0.7f, 2, 0, 0), blit.MaterialValues.GetVector(ShaderIds.Get("_Bloom_Params")));
        Assert.Equal(noPackedFloat ? 1f : 0f, blit.MaterialValues.GetFloat(ShaderIds.Get("_Bloom_RGBM")));
        Assert.Equal(highQuality, blit.MaterialKeywords!.IsEnabled("_BLOOM_HQ"));
        Assert.Equal(noPackedFloat, blit.MaterialKeywords.IsEnabled("_USE_RGBM"));
    }

    [Fact]
    public void Without_the_mask_pre_pass_the_mask_bloom_draws_nothing_and_says_so_once()
    {
        using RenderScene scene = RenderScene.Recording();
        scene.Install(new BloomForMRTRenderFeature { Name = "Bloom" });

        // Three frames are rendered, so a warning repeated per frame would be counted and fail the
        // Single below.
        scene.RenderFrame(3);

        Assert.Empty(scene.DrawsIn("MRT Bloom"));
        string warning = Assert.Single(scene.Log.Texts);
        Assert.Contains("_TransparentMask", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void The_single_bloom_of_a_1080p_camera_with_7_steps_goes_down_seven_levels_and_up_six()
    {
        using RenderScene scene = Scene(1920, 1080, s => new SingleBloomRenderFeature { BloomMat = s.World.FindMaterial("SingleBloom"), LuminanceThreshole = 0.4f });

        scene.RenderFrame();

        // Pass 3 starts from the camera colour at half size, and sizes round down from there, as
        // 135 becomes 67 and then 33. BloomUp0 pairs with the second smallest down level, so up
        // level n has the size of down level 5 - n. Pass 2 adds the last up level to the camera.
        string[] expected =
        [
            "3 _CameraColorTexture -> BloomDown0 960x540",
            "0 BloomDown0 -> BloomDown1 480x270",
            "0 BloomDown1 -> BloomDown2 240x135",
            "0 BloomDown2 -> BloomDown3 120x67",
            "0 BloomDown3 -> BloomDown4 60x33",
            "0 BloomDown4 -> BloomDown5 30x16",
            "0 BloomDown5 -> BloomDown6 15x8",
            "1 BloomDown5 -> BloomUp0 30x16 prev BloomDown6",
            "1 BloomDown4 -> BloomUp1 60x33 prev BloomUp0",
            "1 BloomDown3 -> BloomUp2 120x67 prev BloomUp1",
            "1 BloomDown2 -> BloomUp3 240x135 prev BloomUp2",
            "1 BloomDown1 -> BloomUp4 480x270 prev BloomUp3",
            "1 BloomDown0 -> BloomUp5 960x540 prev BloomUp4",
            "2 BloomUp5 -> _CameraColorTexture 1920x1080",
        ];
        Assert.Equal(expected, Blits(scene, "SingleBloom"));
        RecordedEvent first = scene.DrawsIn("SingleBloom")[0];
        Assert.Equal(0.4f, first.Globals!.GetFloat(ShaderIds.Get("_luminanceThreshole")));
        // Seven down levels and six up levels make 13 releases, all inside the feature's own
        // group.
        Assert.Equal(13, scene.EventsIn("SingleBloom").Count(e => e.Kind == RecordedEventKind.ReleaseTemporary));
        Assert.Empty(scene.Log.Texts);
    }

    /// <summary>
    /// One step has no up level, so the final blit reads BloomDown0 directly. Two steps have a
    /// single upsample, and BloomUp0 is the last level written.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "3 _CameraColorTexture -> BloomDown0 960x540", "2 BloomDown0 -> _CameraColorTexture 1920x1080" })]
    [InlineData(2, new[] { "3 _CameraColorTexture -> BloomDown0 960x540", "0 BloomDown0 -> BloomDown1 480x270", "1 BloomDown0 -> BloomUp0 960x540 prev BloomDown1", "2 BloomUp0 -> _CameraColorTexture 1920x1080" })]
    public void The_shortest_single_blooms_end_on_a_level_that_was_written(int steps, string[] expected)
    {
        using RenderScene scene = Scene(1920, 1080, s => new SingleBloomRenderFeature { BloomMat = s.World.FindMaterial("SingleBloom"), BlitStep = steps });

        scene.RenderFrame();

        Assert.Equal(expected, Blits(scene, "SingleBloom"));
        Assert.Empty(scene.Log.Texts);
    }

    /// <summary>
    /// At 1280x100 the heights run 50, 25, 12, 6, 3, 1, and the seventh would be 0. At 1920x1080
    /// the height reaches 1 at the tenth level, leaving four more that must be held there.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 14)]
    [InlineData(1280, 100, 7)]
    public void Single_bloom_levels_that_halve_below_one_pixel_keep_one_pixel(int width, int height, int steps)
    {
        using RenderScene scene = Scene(width, height, s => new SingleBloomRenderFeature { BloomMat = s.World.FindMaterial("SingleBloom"), BlitStep = steps });

        scene.RenderFrame();

        List<RecordedEvent> levels = scene.EventsIn("SingleBloom").Where(e => e.Kind == RecordedEventKind.AllocateTemporary).ToList();
        // There is one up level fewer than down levels, so 7 steps allocate 7 + 6 = 13.
        Assert.Equal(2 * steps - 1, levels.Count);
        Assert.Equal(1, levels[^1].Desc.Height);
        Assert.All(levels, l => Assert.False(l.Desc.IsEmpty));
        Assert.Empty(scene.Log.Texts);
    }

    /// <summary>A camera of <paramref name="width"/> x <paramref name="height"/>, a tagged orb, both mask pre-passes and the bloom <paramref name="bloom"/> makes.</summary>
    private static RenderScene Scene(int width, int height, Func<RenderScene, RendererFeature> bloom)
    {
        RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        scene.Engine.Display.Resize(width, height);
        scene.AddObject("Orb", BuiltinMeshes.Sphere, scene.World.FindMaterial("BloomOrb"), new Vector3(0, 1.5f, -3));
        // The pre-passes come before the bloom in the list, so the mask a bloom reads is set up
        // whichever bloom is passed in. The scene is handed to the callback because a bloom may
        // need a material from its World.
        scene.Install(new MultiRTRenderFeature { layerMask = -1 }, new SingleBloomPreRenderFeature { layerMask = -1 }, bloom(scene));
        return scene;
    }

    /// <summary>
    /// Each blit inside <paramref name="group"/> as "pass source -> destination WxH", with the lower
    /// level of an upsample (" low …" or " prev …"), every texture by its temporary name.
    /// </summary>
    private static List<string> Blits(RenderScene scene, string group)
    {
        // Keyed by identity, so two textures of equal size and format stay separate. A texture
        // allocated more than once in the frame keeps its latest name.
        var names = new Dictionary<Texture, string>(ReferenceEqualityComparer.Instance);
        foreach (RecordedEvent e in scene.Events)
        {
            if (e.Kind == RecordedEventKind.AllocateTemporary)
                names[e.Source!] = e.Name!;
        }
        // Textures that were not allocated as temporaries fall back to their own name, and a
        // missing one becomes "(none)".
        string Name(Texture? texture) => texture is not null && names.TryGetValue(texture, out string? name) ? name : texture?.Name ?? "(none)";
        var blits = new List<string>();
        foreach (RecordedEvent d in scene.DrawsIn(group))
        {
            string line = $"{d.Draw.Pass} {Name(d.Draw.Source)} -> {Name(d.Targets.Color0)} {d.Targets.Width}x{d.Targets.Height}";
            // The lower level is not the draw's source but a global, so it is read from the
            // globals recorded with the draw. The shader name has to be checked with the pass
            // number, because pass 1 is an upsample in the single bloom and a downsample in the
            // mask bloom.
            if (d.Draw.Material.Shader.Name == "Hidden/Kessa/MRTBloom" && d.Draw.Pass == 3)
                line += " low " + Name(d.Globals!.GetTexture(ShaderIds.Get("_MRTSourceTexLowMip")));
            else if (d.Draw.Pass == 1 && d.Draw.Material.Shader.Name == "Hidden/Kessa/SingleBloom")
                line += " prev " + Name(d.Globals!.GetTexture(ShaderIds.Get("_PrewMip")));
            blits.Add(line);
        }
        return blits;
    }
}
