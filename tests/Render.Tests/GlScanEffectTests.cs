/*
 * Checks where the scan effect colours the scene on OpenGL, and that it leaves the scene alone
 * with radius 0 or a shader variant that does not compile. The radius 0 test drives the material
 * itself and compares whole images. The other two go through WaveFromAbove, which draws a wave on
 * a flat ground seen from above and reads the pixels under the world positions in Points. PixelOf
 * makes that link, so the expected colours follow from a point's distance to the origin alone.
 */
using System.Numerics;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Volumes;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

/// <summary>The scan shader on the OpenGL device. The waves here use the volume's own centre and radius, never the process-wide scan state.</summary>
[Collection(OpenGlCollection.Name)]
public sealed class GlScanEffectTests(OffscreenGl gl)
{
    /// <summary>
    /// The unlit ground shows this colour wherever the wave adds nothing.
    /// </summary>
    private static readonly Color GroundColor = new(0.2f, 0.3f, 0.4f);
    /// <summary>
    /// Pure green, clearly apart from the ground in each channel, so a partly mixed band fails too.
    /// </summary>
    private static readonly Color BandColor = new(0f, 1f, 0f);

    [Fact]
    public void The_shader_with_radius_0_leaves_every_pixel_of_the_scene_as_it_was()
    {
        (byte[] without, byte[] with, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene run = RenderScene.OnGl(window, RenderSceneContent.Full);
            run.RenderFrame();
            // Read before the scan pass is installed, because the next frame draws over the back
            // buffer.
            byte[] before = window.ReadBackBuffer(out _, out _);

            Material scan = run.World.CreateEngineMaterial("Hidden/Mespin/PostProcess/ScanEffect")!;
            scan.SetFloat("_radius", 0f);
            scan.EnableKeyword("_SCANCIRCLE");
            int sourceId = ShaderIds.Get("_ScanSource");
            // The handle is made from the same name as sourceId, so the blits reach the temporary
            // that GetTemporary creates under that id.
            var source = TargetHandle.Named("_ScanSource");
            run.InstallPasses(CallbackPass.Recording("Scan", PipelineEvent.BeforePostProcessing, (commands, frame) =>
            {
                // The shader reads its source under a global name, so it gets a copy, never its own target.
                commands.GetTemporary(sourceId, frame.Target with { DepthBits = 0 });
                commands.Blit(frame.CameraColor, source);
                commands.SetGlobalTexture("_InputTexture", source);
                // Draws the scan over the camera colour while reading the copy; the temporary may
                // be released only after this blit is recorded.
                commands.Blit(source, frame.CameraColor, scan, 0);
                commands.ReleaseTemporary(sourceId);
            }));
            run.RenderFrame();
            return (before, window.ReadBackBuffer(out _, out _), run.Log.Texts);
        });

        Assert.Empty(log);
        // Byte for byte, without tolerance: radius 0 has to reproduce the image exactly, copy
        // there and back included.
        Assert.Equal(without, with);
    }

    [Fact]
    public void A_wave_colours_the_band_behind_its_front_at_that_world_distance_on_the_ground_and_nowhere_else()
    {
        (Dictionary<string, byte[]> pixels, IReadOnlyList<LogEntry> log) = WaveFromAbove();

        Assert.Empty(log);
        // These points lie about 2.5 from the origin, inside the band from 2 (radius minus width)
        // to 3 (radius). The diagonal one is at 1.77 * √2, about 2.503, which shows that the
        // distance is round and not taken per axis.
        Assert.All(["band +x", "band +z", "band diagonal"], name => AssertNear(BandColor, pixels[name]));
        Assert.All(["centre", "inside the trail", "ahead of the front"], name => AssertNear(GroundColor, pixels[name]));
    }

    [Fact]
    public void A_wave_whose_outline_variant_does_not_compile_leaves_the_scene_as_it_was_and_says_so_once()
    {
        // Only the variant the renderer's own keyword chooses is broken; the material starts without it.
        using var content = new EditedShaders(Path.Combine("Hidden", "Mespin", "PostProcess", "ScanEffect.shader"), "float lines = 0.0;", "float lines = noLines;");

        (Dictionary<string, byte[]> pixels, IReadOnlyList<LogEntry> log) = WaveFromAbove(outline: true, content.Root);

        // Holds for the band points too, where a working wave would show green.
        Assert.All(pixels.Values, pixel => AssertNear(GroundColor, pixel));
        // Counts the whole log, so the failed variant may not bring further warnings or errors
        // with it.
        LogEntry error = Assert.Single(log);
        Assert.Equal(LogKind.Error, error.Kind);
        Assert.StartsWith("Shader 'Hidden/Mespin/PostProcess/ScanEffect' pass 0", error.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// One frame of the camera "Top", 8 above a ground plane of <see cref="GroundColor"/> and looking
    /// down at it, with a wave of radius 3 and width 1 at the origin (its outline on when
    /// <paramref name="outline"/>); the pixels at <see cref="Points"/> and what was logged.
    /// </summary>
    private (Dictionary<string, byte[]> Pixels, IReadOnlyList<LogEntry> Log) WaveFromAbove(bool outline = false, string? contentRoot = null) => gl.Run(window =>
    {
        using RenderScene run = RenderScene.OnGl(window, RenderSceneContent.Empty, contentRoot);
        run.Engine.Types.Add(typeof(CustomPostProcess).Assembly);
        Camera camera = run.AddCamera("Top", new Vector3(0, 8, 0));
        // A pitch of 90 degrees turns the view straight down, which puts the world origin at the
        // centre of the image.
        camera.Transform.SetLocalEulerAngles(new Vector3(90, 0, 0));
        Material ground = run.World.CreateEngineMaterial("Mirvo/Unlit")!;
        ground.SetColor("_Color", GroundColor);
        run.AddObject("Ground", BuiltinMeshes.Plane, ground, Vector3.Zero);
        run.Install(ScanFeature());
        // OwnWave returns the volume so that the outline switch, the one setting that differs
        // between the callers, can be set here.
        run.AddVolume(profile => Set(OwnWave(profile, Vector3.Zero, radius: 3f, width: 1f).useOutlineTex, outline));
        run.RenderFrame();

        var read = new Dictionary<string, byte[]>();
        foreach ((string name, Vector3 point) in Points)
        {
            (int x, int y) = PixelOf(camera, point);
            read[name] = run.Pixel(x, y);
        }
        return (read, run.Log.Entries);
    });

    /// <summary>
    /// World positions on the ground with the names the tests look them up by; a name changed here
    /// must change there too. With radius 3 and width 1, distance 1.5 is behind the band and 3.5 is
    /// ahead of the front.
    /// </summary>
    private static readonly (string, Vector3)[] Points =
    [
        ("band +x", new Vector3(2.5f, 0, 0)),
        ("band +z", new Vector3(0, 0, -2.5f)),
        ("band diagonal", new Vector3(1.77f, 0, 1.77f)),
        ("centre", Vector3.Zero),
        ("inside the trail", new Vector3(1.5f, 0, 0)),
        ("ahead of the front", new Vector3(0, 0, 3.5f)),
    ];

    private static CustomPostProcess ScanFeature()
    {
        var feature = new CustomPostProcess();
        feature.settings.renderersBeforePostProcess.Add(typeof(ScanVolumeRenderer).FullName!);
        return feature;
    }

    /// <summary>A wave at the volume's own centre and radius whose band is pure <see cref="BandColor"/> all through.</summary>
    private static ScanVolume OwnWave(VolumePreset profile, Vector3 centre, float radius, float width)
    {
        ScanVolume scan = profile.Add<ScanVolume>();
        // Switches to the volume's own position and radius, so that other tests' use of the shared
        // scan state cannot move this wave.
        Set(scan.useStaticPosAndRadius, false);
        Set(scan.pos, centre);
        Set(scan.radius, radius);
        Set(scan.width, width);
        Set(scan.scanMaskIntensity, 100f);
        Set(scan.mainColor, BandColor);
        return scan;
    }

    /// <summary>
    /// Sets the value together with its override flag, so no setting of the wave is left with only
    /// one of the two.
    /// </summary>
    private static void Set<T>(VolumeValue<T> parameter, T value)
    {
        parameter.Value = value;
        parameter.Overridden = true;
    }

    /// <summary>
    /// Projects a world point to the pixel that shows it. System.Numerics uses row vectors, hence
    /// view before projection; dividing by W gives -1 to 1, which is scaled to 0 to 1 and then to
    /// the image size. The origin under the "Top" camera gives 0, so 0.5 and the middle pixel.
    /// Nothing is clamped: the point must be in front of the camera and inside the view.
    /// </summary>
    private static (int X, int Y) PixelOf(Camera camera, Vector3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), camera.WorldToView * camera.Projection);
        float x = (clip.X / clip.W * 0.5f + 0.5f) * OffscreenGl.Width;
        float y = (clip.Y / clip.W * 0.5f + 0.5f) * OffscreenGl.Height;
        return ((int)x, (int)y);
    }

    private static void AssertNear(Color expected, byte[] pixel)
    {
        // Compares sRGB bytes with the encoded linear colour, two steps either way; alpha is left
        // out.
        Assert.InRange(pixel[0], Srgb.ToByte(expected.R) - 2, Srgb.ToByte(expected.R) + 2);
        Assert.InRange(pixel[1], Srgb.ToByte(expected.G) - 2, Srgb.ToByte(expected.G) + 2);
        Assert.InRange(pixel[2], Srgb.ToByte(expected.B) - 2, Srgb.ToByte(expected.B) + 2);
    }
}
