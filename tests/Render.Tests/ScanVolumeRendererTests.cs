/*
 * Checks the scan effect from its static state down to the recorded draw: the inside test, the
 * shader properties and keywords, and the conditions under which the renderer runs. Most tests
 * build a scene with ScanScene, change volume parameters through Override and Set, render a frame
 * and read the draws recorded under the pass group. ScanScene itself writes the static radius, so
 * a test that needs another radius must set it after that call. The state is shared by the whole
 * process, which is why the class belongs to the collection that runs one test after another.
 */
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Volumes;

namespace Mirvo.Render.Tests;

[Collection(ScanStateCollection.Name)]
public sealed class ScanVolumeRendererTests
{
    /// <summary>
    /// The name under which the recorder files the draws of renderers injected before
    /// post-processing; DrawsIn looks them up by it.
    /// </summary>
    private const string PassGroup = "Custom PostProcess before PostProcess";

    /// <summary>
    /// Runs before each test case, so a wave left in the static state by an earlier case cannot
    /// leak into this one.
    /// </summary>
    public ScanVolumeRendererTests()
    {
        ScanVolume.scanPos = Vector3.Zero;
        ScanVolume.scanRadius = 0f;
    }

    /// <summary>What the renderer writes with the volume's defaults, the static centre at (1, 2, 3) and radius 4.5.</summary>
    private static readonly (string Name, PropertyKind Kind, Vector4 Value)[] Defaults =
    [
        ("_debugMode", PropertyKind.Float, new(0, 0, 0, 0)),
        ("_blendMode", PropertyKind.Float, new(1, 0, 0, 0)),
        ("_pos", PropertyKind.Vector, new(1, 2, 3, 0)),
        ("_radius", PropertyKind.Float, new(4.5f, 0, 0, 0)),
        ("_width", PropertyKind.Float, new(30, 0, 0, 0)),
        ("_power", PropertyKind.Float, new(1, 0, 0, 0)),
        ("_scanMaskIntensity", PropertyKind.Float, new(1, 0, 0, 0)),
        ("_useFlatColorMask", PropertyKind.Float, new(1, 0, 0, 0)),
        ("_flatColorMaskPower", PropertyKind.Float, new(1, 0, 0, 0)),
        ("_flatColorMaskIntensity", PropertyKind.Float, new(1, 0, 0, 0)),
        ("_useFresnellMask", PropertyKind.Float, new(0, 0, 0, 0)),
        ("_fresnelMaskPower", PropertyKind.Float, new(3, 0, 0, 0)),
        ("_useSobelMask", PropertyKind.Float, new(0, 0, 0, 0)),
        ("_useTextureOverlayMask", PropertyKind.Float, new(0, 0, 0, 0)),
        ("_textureOverlayMask", PropertyKind.Texture, default),
        ("_textureOverlayMaskScale", PropertyKind.Float, new(0.1f, 0, 0, 0)),
        ("_textureOverlayMaskLod", PropertyKind.Float, new(-1, 0, 0, 0)),
        ("_mainColor", PropertyKind.Vector, new(1, 1, 1, 1)),
        ("_colorIntensity", PropertyKind.Float, new(1, 0, 0, 0)),
        ("_useGradientColor", PropertyKind.Float, new(0, 0, 0, 0)),
        ("_middleColor", PropertyKind.Vector, new(1, 1, 1, 1)),
        ("_trailColor", PropertyKind.Vector, new(1, 1, 1, 1)),
        ("_gradientFalloff", PropertyKind.Float, new(1, 0, 0, 0)),
        ("_useHorizontalBar", PropertyKind.Float, new(0, 0, 0, 0)),
        ("_horizontalBarColor", PropertyKind.Vector, new(1, 1, 1, 1)),
        ("_horizontalBarScale", PropertyKind.Float, new(100, 0, 0, 0)),
        ("_horizontalBarSize", PropertyKind.Float, new(2, 0, 0, 0)),
        ("_useDistorteTex", PropertyKind.Float, new(0, 0, 0, 0)),
        ("_textureDistort", PropertyKind.Texture, default),
        ("_DistortTiling", PropertyKind.Float, new(3, 0, 0, 0)),
        ("_DistortIntensity", PropertyKind.Float, new(0.05f, 0, 0, 0)),
        ("_DistortLineBlend", PropertyKind.Float, new(5, 0, 0, 0)),
        ("_useOutlineTex", PropertyKind.Float, new(0, 0, 0, 0)),
        ("_LineIntensityOffset", PropertyKind.Float, new(1, 0, 0, 0)),
        ("_AugmentSceneColor", PropertyKind.Float, new(1, 0, 0, 0)),
        ("_BGColor", PropertyKind.Color, new(1, 1, 1, 1)),
        ("_LineColor", PropertyKind.Color, new(0, 0, 1, 1)),
        ("_SILineEnable", PropertyKind.Float, new(1, 0, 0, 0)),
        ("_SILineThickness", PropertyKind.Float, new(1, 0, 0, 0)),
        ("_SILineThreshold", PropertyKind.Float, new(0, 0, 0, 0)),
        ("_CRLineEnable", PropertyKind.Float, new(1, 0, 0, 0)),
        ("_CRLineThickness", PropertyKind.Float, new(1, 0, 0, 0)),
        ("_CRLineThreshold", PropertyKind.Float, new(0, 0, 0, 0)),
        ("_CharacterBlend", PropertyKind.Float, new(0.8f, 0, 0, 0)),
        ("_EndBlend", PropertyKind.Float, new(1, 0, 0, 0)),
    ];

    /// <summary>
    /// The offsets are relative to the centre: (3, 4, 0) is exactly 5 away and counts as inside,
    /// (3, 4.01, 0) is about 5.008 away and does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, false)]    // no wave: not even the centre is inside
    [InlineData(5f, 3f, 4f, 0f, true)]     // exactly at the radius
    [InlineData(5f, 3f, 4.01f, 0f, false)]
    [InlineData(5f, 1f, 1f, 1f, true)]
    [InlineData(-5f, 0f, 0f, 0f, false)]   // a negative radius puts everything outside
    public void InScanRadius_is_the_distance_from_the_centre_against_a_radius_that_is_not_0(float radius, float x, float y, float z, bool inside)
    {
        // The centre is away from the origin, so a distance measured from the origin would fail:
        // (13, 4, 0) is about 13.6 from it, yet must be inside radius 5.
        ScanVolume.scanPos = new Vector3(10, 0, 0);
        ScanVolume.scanRadius = radius;

        Assert.Equal(inside, ScanVolume.InScanRadius(new Vector3(10 + x, y, z)));
    }

    [Fact]
    public void The_default_volume_writes_every_property_of_the_shader_contract_once_by_its_kind_and_the_circle_keyword()
    {
        using var scene = ScanScene();
        // Distinct numbers in each component, so a swapped or missing one shows up in the _pos and
        // _radius rows of the table.
        ScanVolume.scanPos = new Vector3(1, 2, 3);
        ScanVolume.scanRadius = 4.5f;

        scene.RenderFrame();

        RecordedEvent draw = Assert.Single(scene.DrawsIn(PassGroup), d => d.Draw.Material.Name == "Hidden/Mespin/PostProcess/ScanEffect");
        PropertySnapshot values = draw.MaterialValues!;
        Shader shader = draw.Draw.Material.Shader;
        Assert.All(Defaults, expected =>
        {
            int id = ShaderIds.Get(expected.Name);
            Assert.True(values.TryGet(id, out PropertyValue written), expected.Name + " is not written");
            // The name stands on both sides only so that a failure message tells which property
            // has the wrong kind.
            Assert.Equal((expected.Name, expected.Kind), (expected.Name, written.Kind));
            // Texture rows have no vector to compare, so both sides become default and the null
            // check on the next line does the work.
            Assert.Equal(expected.Value, written.Kind == PropertyKind.Texture ? default : written.Vector);
            Assert.Null(written.Texture);
            Assert.NotNull(shader.FindProperty(id));
        });
        // The loop proves that every row of the table is written; the equal count proves that
        // nothing beyond the table is.
        Assert.Equal(Defaults.Length, values.Count);
        Assert.True(draw.MaterialKeywords!.IsEnabled("_SCANCIRCLE"));
        Assert.All(["_SCANLINE", "_Outline", "_Distort"], k => Assert.False(draw.MaterialKeywords.IsEnabled(k), k));
        // The draw must find its source image in the global _InputTexture, as the very same
        // object.
        Assert.Same(draw.Draw.Source, draw.Globals!.GetTexture(ShaderIds.Get("_InputTexture")));
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void The_shape_keywords_follow_the_mode_and_an_invalid_mode_keeps_the_previous_pair()
    {
        using var scene = ScanScene();
        ScanVolume scan = Override(scene);
        var seen = new List<(bool Circle, bool Line)>();

        // The invalid modes follow different valid ones on purpose. 0 comes after Line and must
        // keep Line, 7 comes after Circle and must keep Circle, so falling back to one fixed shape
        // would fail.
        foreach (AniMode mode in new[] { AniMode.Circle, AniMode.Line, (AniMode)0, AniMode.Circle, (AniMode)7 })
        {
            Set(scan.aniMode, mode);
            scene.RenderFrame();
            KeywordSet keywords = scene.DrawsIn(PassGroup)[0].MaterialKeywords!;
            seen.Add((keywords.IsEnabled("_SCANCIRCLE"), keywords.IsEnabled("_SCANLINE")));
        }

        Assert.Equal([(true, false), (false, true), (false, true), (true, false), (true, false)], seen);
    }

    [Fact]
    public void Centre_and_radius_come_from_the_scan_state_by_default_and_from_the_volume_when_it_says_so()
    {
        using var scene = ScanScene();
        ScanVolume scan = Override(scene);
        ScanVolume.scanPos = new Vector3(4, 0, 6);
        ScanVolume.scanRadius = 12f;
        // The volume's own centre and radius are set from the start, so the first frame proves
        // that they are ignored while useStaticPosAndRadius has its default.
        Set(scan.pos, new Vector3(-1, 2, -3));
        Set(scan.radius, 7f);

        scene.RenderFrame();
        // The values are read straight after each frame because the second frame writes into this
        // same material object. The second read therefore also relies on the renderer keeping its
        // material between frames.
        Material material = scene.DrawsIn(PassGroup)[0].Draw.Material;
        (Vector4, float) fromState = (material.GetVector(ShaderIds.Get("_pos")), material.GetFloat(ShaderIds.Get("_radius")));
        Set(scan.useStaticPosAndRadius, false);
        scene.RenderFrame();
        (Vector4, float) fromVolume = (material.GetVector(ShaderIds.Get("_pos")), material.GetFloat(ShaderIds.Get("_radius")));

        Assert.Equal((new Vector4(4, 0, 6, 0), 12f), fromState);
        Assert.Equal((new Vector4(-1, 2, -3, 0), 7f), fromVolume);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Outline_or_distortion_sets_its_keyword_and_the_texel_size_of_the_device_screen(bool outline, bool distort)
    {
        using var scene = ScanScene();
        ScanVolume scan = Override(scene);
        Set(scan.useOutlineTex, outline);
        Set(scan.useDistortTex, distort);

        scene.RenderFrame();

        RecordedEvent draw = scene.DrawsIn(PassGroup)[0];
        Assert.Equal((outline, distort), (draw.MaterialKeywords!.IsEnabled("_Outline"), draw.MaterialKeywords.IsEnabled("_Distort")));
        Display screen = scene.Engine.Display;
        // The expected size is one over the display's width and height, with z and w at 0.
        Assert.Equal(new Vector4(1f / screen.Width, 1f / screen.Height, 0, 0), draw.MaterialValues!.GetVector(ShaderIds.Get("_SceneTexelSize")));
    }

    /// <summary>
    /// The radius that counts is the state's when useState is true and the volume's otherwise; it
    /// must be above 0 unless a debug view is on. In the third row 0.01 from the state is enough
    /// although the volume has 0; in the last row the state's 5 does not help because the volume's
    /// own 0 is used.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 30f, DebugMode.None, false)]        // no wave
    [InlineData(-2f, true, 30f, DebugMode.None, false)]
    [InlineData(0.01f, true, 0f, DebugMode.None, true)]
    [InlineData(0f, true, 30f, DebugMode.ScanMask, true)]     // a debug view shows even without a wave
    [InlineData(0f, false, 30f, DebugMode.None, true)]        // the volume's own wave
    [InlineData(5f, false, 0f, DebugMode.None, false)]
    public void The_renderer_runs_only_while_there_is_a_wave_or_a_debug_view(float stateRadius, bool useState, float ownRadius, DebugMode debug, bool runs)
    {
        using var scene = ScanScene();
        ScanVolume scan = Override(scene);
        Set(scan.useStaticPosAndRadius, useState);
        Set(scan.radius, ownRadius);
        Set(scan.debugMode, debug);
        // Set after ScanScene, which would otherwise overwrite it with 1.
        ScanVolume.scanRadius = stateRadius;

        scene.RenderFrame();

        Assert.Equal(runs ? 1 : 0, scene.DrawsIn(PassGroup).Count(d => d.Draw.Material.Name == "Hidden/Mespin/PostProcess/ScanEffect"));
    }

    [Fact]
    public void The_renderer_has_the_depth_texture_made_for_a_camera_that_does_not_ask_for_it()
    {
        using var scene = ScanScene();

        scene.RenderFrame();

        RecordedEvent draw = scene.DrawsIn(PassGroup)[0];
        // ScanScene's camera asks for no depth, so the texture can only be there because the
        // renderer requires it. The opaque texture staying null shows that no further input is
        // made along with it.
        Assert.NotNull(draw.Globals!.GetTexture(ShaderIds.Get("_CameraDepthTexture")));
        Assert.Null(draw.Globals.GetTexture(ShaderIds.Get("_CameraOpaqueTexture")));
    }

    [Fact]
    public void Switched_off_the_renderer_is_not_run_and_a_render_that_finds_it_off_copies_its_source()
    {
        using var scene = ScanScene();
        ScanVolume scan = Override(scene);
        // The wave of radius 1 is still there, so the empty group is the result of this switch
        // alone.
        Set(scan.enableEffect, false);
        scene.RenderFrame();
        Assert.Empty(scene.DrawsIn(PassGroup));

        // The frame above skips the renderer entirely, so its own inactive path is exercised
        // separately with a fresh instance.
        scene.AssertInactiveRenderCopiesItsSource(new ScanVolumeRenderer(), CustomPostProcessInjectionPoint.BeforePostProcess);
    }

    /// <summary>A camera without depth request, the scan renderer before post-processing, and a wave of radius 1.</summary>
    private static PostProcessScene ScanScene()
    {
        // A radius above 0 is needed for the renderer to run at all with the default volume.
        ScanVolume.scanRadius = 1f;
        var scene = new PostProcessScene();
        scene.AddCamera();
        // Renderers are registered by full type name, and before Install, so that the feature
        // finds the entry when it is set up.
        scene.Feature.settings.renderersBeforePostProcess.Add(typeof(ScanVolumeRenderer).FullName!);
        scene.Install([]);
        return scene;
    }

    /// <summary>
    /// Hands the volume component out of the callback, so a test can change it between frames. This
    /// relies on AddVolume calling the callback before it returns.
    /// </summary>
    private static ScanVolume Override(PostProcessScene scene)
    {
        ScanVolume? scan = null;
        scene.AddVolume(profile => scan = profile.Add<ScanVolume>());
        return scan!;
    }

    /// <summary>
    /// Value and flag are set together: the flag marks the value as this volume's override, even
    /// where it equals the default.
    /// </summary>
    private static void Set<T>(VolumeValue<T> parameter, T value)
    {
        parameter.Value = value;
        parameter.Overridden = true;
    }
}
