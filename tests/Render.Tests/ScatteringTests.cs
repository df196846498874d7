/*
 * Checks the scattering feature by the steps it records under "SSMS": a prefilter, a chain of
 * reduced images, a chain of enlarged ones, and a final blend over the camera image. Each test
 * installs the feature in a recording scene, renders one frame and compares image sizes, shader
 * passes or material values. FirstDraw gives the prefilter draw, whose snapshot holds the material
 * values. NameAtDraw resolves which image an enlarging step blends over.
 */
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

public sealed class ScatteringTests
{
    private const string Shader = "Hidden/SSMS";
    private static readonly int BaseTexId = ShaderIds.Get("_SMSSBaseTex");

    /// <summary>
    /// The rows fit n = log2(height) + radius - 8, with the halved height when highQuality is off.
    /// Its whole part, at least 1, is the number of reduced levels, and the sample scale is 0.5
    /// plus the remainder. For 1080 and radius 7, n is 9.0768: nine levels and 0.5768. For 60 and
    /// radius 1, n is -1.0931: one level and 0.4069.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 7f, true, "1920x1080", "480x270 240x135 120x67 60x33 30x16 15x8 7x4 3x2 1x1",
        "6x4 12x8 24x16 48x32 96x64 192x128 384x256 768x512", 0.5768f)]
    [InlineData(1920, 1080, 7f, false, "960x540", "240x135 120x67 60x33 30x16 15x8 7x4 3x2 1x1",
        "6x4 12x8 24x16 48x32 96x64 192x128 384x256", 0.5768f)]
    [InlineData(1280, 720, 1f, true, "1280x720", "320x180 160x90", "640x360", 0.9919f)]
    [InlineData(320, 60, 1f, true, "320x60", "80x15", "", 0.4069f)]
    [InlineData(1080, 2400, 7f, true, "1080x2400", "270x600 135x300 67x150 33x75 16x37 8x18 4x9 2x4 1x2 1x1",
        "2x4 4x8 8x16 16x32 32x64 64x128 128x256 256x512 512x1024", 0.7288f)]
    [InlineData(2, 400, 7f, true, "2x400", "1x100 1x50 1x25 1x12 1x6 1x3 1x1", "2x6 4x12 8x24 16x48 32x96 64x192", 1.1439f)]
    [InlineData(1, 1, 7f, false, "1x1", "1x1", "", 0.5f)]
    public void The_chain_is_sized_from_the_camera_height_and_radius_and_every_level_keeps_a_pixel(
        int width, int height, float radius, bool highQuality, string prefiltered, string reduced, string enlarged, float sampleScale)
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        // Resized before Install and the first frame, so the chain is built for this size from the
        // start.
        scene.Engine.Display.Resize(width, height);
        var scattering = new SMSSRenderFeature();
        (scattering.settings.radius, scattering.settings.highQuality) = (radius, highQuality);
        scene.Install(scattering);

        scene.RenderFrame();

        List<string> steps = RecordedSteps.In(scene, "SSMS");
        List<string> gets = steps.FindAll(s => s.StartsWith("get ", StringComparison.Ordinal));
        // A single reduced level has nothing to enlarge. Splitting an empty text would still give
        // one empty entry, hence the separate case.
        string[] downs = reduced.Split(' '), ups = enlarged.Length == 0 ? [] : enlarged.Split(' ');
        var expected = new List<string> { $"get _prefiltered {prefiltered} Rgba16F" };
        expected.AddRange(downs.Select((size, level) => $"get _BlurMipDown{level} {size} Rgba16F"));
        // Enlarged images are made from the smallest up, so their numbers run backwards: of eight
        // sizes the first, 6x4, is _BlurMipUp7 and the last, 768x512, is _BlurMipUp0. The first is
        // twice the last but one reduced level, 3x2, and each later one doubles the one before.
        expected.AddRange(ups.Select((size, i) => $"get _BlurMipUp{ups.Length - 1 - i} {size} Rgba16F"));
        Assert.Equal(expected, gets);
        // Every image taken must be given back exactly once. Both lists are sorted because the
        // order of release does not matter here.
        Assert.Equal(gets.Select(g => "release " + g.Split(' ')[1]).Order(), steps.FindAll(s => s.StartsWith("release ", StringComparison.Ordinal)).Order());
        Assert.Equal(sampleScale, FirstDraw(scene).MaterialValues!.GetFloat(ShaderIds.Get("_SampleScale")), 3);
        Assert.Empty(scene.Log.Texts);
    }

    /// <summary>
    /// antiFlicker picks the prefilter and first reducing pass (1 and 3 instead of 0 and 2),
    /// highQuality the enlarging and final pass (6 and 8 instead of 5 and 7). The prefilter offset
    /// depends on both: it is -0.5 only with antiFlicker on and highQuality off.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1, 3, 6, 8, 0f)]
    [InlineData(false, true, 0, 2, 6, 8, 0f)]
    [InlineData(true, false, 1, 3, 5, 7, -0.5f)]
    [InlineData(false, false, 0, 2, 5, 7, 0f)]
    public void The_passes_follow_the_filter_switches_and_each_enlarging_step_blends_over_its_reduced_level(
        bool antiFlicker, bool highQuality, int prefilterPass, int firstPass, int enlargePass, int finalPass, float prefilterOffset)
    {
        using RenderScene scene = RenderScene.Recording();
        var scattering = new SMSSRenderFeature();
        (scattering.settings.antiFlicker, scattering.settings.highQuality, scattering.settings.radius) = (antiFlicker, highQuality, 4f);
        scene.Install(scattering);

        scene.RenderFrame();

        // Each enlarging and final draw followed by what "_SMSSBaseTex" named when it ran.
        List<string> draws = RecordedSteps.In(scene.Events, "SSMS", e => e.Draw.Pass >= 5 ? "over " + NameAtDraw(scene, e) : null)
            .FindAll(s => !s.StartsWith("get ", StringComparison.Ordinal) && !s.StartsWith("release ", StringComparison.Ordinal));
        // 320x180 with radius 4: three levels at full size, two at half size.
        List<string> expected = highQuality
            ?
            [
                $"_CameraColorTexture -> _prefiltered {Shader}:{prefilterPass}",
                $"_prefiltered -> _BlurMipDown0 {Shader}:{firstPass}",
                $"_BlurMipDown0 -> _BlurMipDown1 {Shader}:4",
                $"_BlurMipDown1 -> _BlurMipDown2 {Shader}:4",
                $"_BlurMipDown2 -> _BlurMipUp1 {Shader}:{enlargePass} over _BlurMipDown1",
                $"_BlurMipUp1 -> _BlurMipUp0 {Shader}:{enlargePass} over _BlurMipDown0",
                $"_BlurMipUp0 -> _CameraColorTexture {Shader}:{finalPass} over _CameraColorTexture",
            ]
            :
            [
                $"_CameraColorTexture -> _prefiltered {Shader}:{prefilterPass}",
                $"_prefiltered -> _BlurMipDown0 {Shader}:{firstPass}",
                $"_BlurMipDown0 -> _BlurMipDown1 {Shader}:4",
                $"_BlurMipDown1 -> _BlurMipUp0 {Shader}:{enlargePass} over _BlurMipDown0",
                $"_BlurMipUp0 -> _CameraColorTexture {Shader}:{finalPass} over _CameraColorTexture",
            ];
        Assert.Equal(expected, draws);
        Assert.Equal(prefilterOffset, FirstDraw(scene).MaterialValues!.GetFloat(ShaderIds.Get("_PrefilterOffs")));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_material_takes_the_settings_and_the_soft_knee_changes_nothing(float softKnee)
    {
        using RenderScene scene = RenderScene.Recording();
        Texture ramp = scene.World.FindTexture("ScatterFade")!;
        var scattering = new SMSSRenderFeature();
        SMSSRenderFeature.Settings s = scattering.settings;
        (s.softKnee, s.intensity, s.blurWeight, s.radius, s.fadeRamp, s.blurTint) = (softKnee, 0.4f, 3f, 5f, ramp, new Color(1f, 0.8f, 0.6f, 1f));
        scene.Install(scattering);

        scene.RenderFrame();

        PropertySnapshot values = FirstDraw(scene).MaterialValues!;
        // These values fit (-k, 2k, 0.25 / k) with k = 0.00001. With the threshold at 0 they come
        // out the same for all three soft knees.
        Assert.Equal(new Vector4(-0.00001f, 0.00002f, 25000f, 0f), values.GetVector(ShaderIds.Get("_Curve")));
        Assert.Equal(
            (0f, 0.4f, 3f, 5f),
            (values.GetFloat(ShaderIds.Get("_Threshold")), values.GetFloat(ShaderIds.Get("_Intensity")), values.GetFloat(ShaderIds.Get("_BlurWeight")), values.GetFloat(ShaderIds.Get("_Radius"))));
        Assert.Same(ramp, values.GetTexture(ShaderIds.Get("_FadeTex")));
        Assert.Equal(new Vector4(1f, 0.8f, 0.6f, 1f), values.GetVector(ShaderIds.Get("_BlurTint")));
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void The_final_blend_reads_a_copy_of_the_camera_image_and_never_the_image_it_draws_into()
    {
        using RenderScene scene = RenderScene.Recording();
        scene.Install(new SMSSRenderFeature());

        scene.RenderFrame();

        List<RecordedEvent> events = scene.EventsIn("SSMS");
        // The final blend is the last draw of the group; the copy it depends on is the nearest
        // colour copy before it.
        int last = events.FindLastIndex(e => e.Kind == RecordedEventKind.Draw);
        RecordedEvent blend = events[last];
        // Substitutes holds the texture bound for this draw in place of the global. The global
        // still names the camera image, which is also the target, so looking at Globals here would
        // miss the copy.
        Texture? read = blend.Substitutes?.GetTexture(BaseTexId);
        RecordedEvent copy = events[..last].Last(e => e.Kind == RecordedEventKind.CopyColor);
        Assert.Same(scene.Allocated("_CameraColorTexture"), blend.Targets.Color0);
        Assert.NotSame(blend.Targets.Color0, read);
        // Ties both ends together: the copy was taken from the image being drawn into, and its
        // destination is what the blend reads.
        Assert.Equal((blend.Targets.Color0, read), (copy.Source, copy.Destination));
    }

    private static RecordedEvent FirstDraw(RenderScene scene) => scene.DrawsIn("SSMS")[0];

    /// <summary>The temporary "_SMSSBaseTex" named at <paramref name="draw"/>.</summary>
    private static string NameAtDraw(RenderScene scene, RecordedEvent draw)
    {
        Texture? texture = draw.Globals!.GetTexture(BaseTexId);
        string? name = null;
        // One texture can serve as several temporaries in a frame, so its name depends on the
        // moment. The walk keeps the latest allocation of this texture and stops at the draw,
        // recognised by its Globals object; later allocations must not count.
        foreach (RecordedEvent e in scene.Events)
        {
            if (e.Kind == RecordedEventKind.AllocateTemporary && ReferenceEquals(e.Source, texture))
                name = e.Name;
            if (e.Kind == RecordedEventKind.Draw && ReferenceEquals(e.Globals, draw.Globals))
                break;
        }
        // A texture that was not allocated as a temporary before the draw falls back to its own
        // name.
        return name ?? texture?.Name ?? "(none)";
    }
}
