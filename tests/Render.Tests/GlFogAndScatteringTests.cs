/*
 * Tests distance fog, light scattering and a gaussian blur by reading window pixels. The fog test
 * predicts each row's brightness from the camera's geometry and the exponential fog formula; the
 * others check that one colour stays constant and that a bright spot spreads. Each test builds its
 * scene and installs its features inside gl.Run, then asserts on the returned bytes. Pixel rows
 * count from the bottom of the window.
 */
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Platform;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

[Collection(OpenGlCollection.Name)]
public sealed class GlFogAndScatteringTests(OffscreenGl gl)
{
    private static readonly Color Known = new(0.8f, 0.3f, 0.1f);

    [Fact]
    public void The_fog_on_a_ground_plane_grows_with_distance_as_the_scene_fog_says_and_leaves_the_sky_alone()
    {
        // These values feed both the scene and the expected result below, so the two stay in step
        // when one is changed.
        const float density = 0.06f, cameraHeight = 2f, pitch = 20f;
        // The rows run upwards from near ground to the horizon and end in the sky. The loop below
        // needs this order, and the last check needs the final row to be above the horizon.
        int[] rows = [10, 60, 110, 160, 200, 240];
        (byte[][] pixels, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            Camera camera = run.AddCamera("Camera", new Vector3(0, cameraHeight, 0), main: true);
            camera.Transform.SetLocalEulerAngles(new Vector3(pitch, 0, 0));
            (camera.Clear, camera.Background, camera.FieldOfView) = (CameraClear.Color, Color.Black, 60f);
            // Ground and background are both black, so whatever brightness a pixel has was added
            // by the fog.
            var black = new Material(run.World.Shaders.Find("Mirvo/Unlit")!, "Black");
            black.SetColor("_Color", Color.Black);
            run.AddObject("Ground", BuiltinMeshes.Plane, black, Vector3.Zero).Transform.LocalScale = new Vector3(100, 1, 100);
            SceneEnvironment environment = run.World.Environment;
            (environment.FogMode, environment.FogDensity, environment.FogColor) = (FogMode.Exponential, density, new Color(0.5f, 0.5f, 0.5f));
            var fog = new SMSSFogRenderFeature();
            // With height fog off, only the distance fog that the formula below models remains.
            fog.settings.heightFog = false;
            run.Install(fog);
            run.RenderFrame();
            return (rows.Select(y => run.Pixel(OffscreenGl.Width / 2, y)).ToArray(), run.Log.Texts);
        });

        Assert.Empty(log);
        float tanHalf = MathF.Tan(MathF.PI / 6f), sin = MathF.Sin(pitch * MathF.PI / 180f), cos = MathF.Cos(pitch * MathF.PI / 180f);
        var previous = 0;
        for (int i = 0; i < rows.Length; i++)
        {
            // The view ray of the row's centre, one unit forward; where it meets the ground its view depth is the fog distance.
            float up = ((rows[i] + 0.5f) / OffscreenGl.Height * 2f - 1f) * tanHalf;
            // This is how far the ray drops in height for each unit of view depth. Row 10 gives up
            // = -0.53 and falling = 0.84, so it meets the ground at a depth of 2 / 0.84 = 2.38 and
            // the fog is 1 - exp(-0.06 * 2.38) = 0.13. Row 240 gives -0.13: the ray climbs and
            // never meets the ground.
            float falling = sin - up * cos;
            float fog = falling > 0 ? 1f - MathF.Exp(-density * cameraHeight / falling) : 0f;
            Assert.InRange(pixels[i][0], Srgb.ToByte(0.5f * fog) - 3, Srgb.ToByte(0.5f * fog) + 3);
            // The tolerance above could hide two equal neighbours, so growth is checked strictly.
            // The first row is compared with 0 and must therefore show some fog.
            if (falling > 0)
                Assert.True(pixels[i][0] > previous, $"row {rows[i]} is not foggier than the row below it");
            previous = pixels[i][0];
        }
        // The sky row has to be exactly black, which is tighter than the three steps allowed in
        // the loop.
        Assert.Equal(0, pixels[^1][0]);
    }

    /// <summary>
    /// The points lie one to three pixels from the borders, plus the centre, where samples from
    /// outside the image would show first. The flag sets both highQuality and antiFlicker, and
    /// matters only to the scattering rows.
    /// </summary>
    [Theory]
    [InlineData("scattering", true)]
    [InlineData("scattering", false)]
    [InlineData("gaussian", false)]
    public void The_blurs_keep_an_image_of_one_colour_that_colour_to_its_edges(string blur, bool highQuality)
    {
        (int x, int y)[] points = [(1, 1), (254, 1), (1, 254), (254, 254), (128, 128), (128, 3), (3, 128)];
        (byte[][] pixels, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            Camera camera = run.AddCamera("Camera", new Vector3(0, 0, -5), main: true);
            (camera.Clear, camera.Background) = (CameraClear.Color, Known);
            if (blur == "gaussian")
            {
                var gaussian = new GaussianBlurFeature();
                (gaussian.settings.myMat, gaussian.settings.iterations, gaussian.settings.blurSize) = (run.World.FindMaterial("GaussianBlur"), 4, 3f);
                run.Install(gaussian);
            }
            else
            {
                var scattering = new SMSSRenderFeature();
                (scattering.settings.highQuality, scattering.settings.antiFlicker) = (highQuality, highQuality);
                run.Install(scattering);
            }
            run.RenderFrame();
            return (points.Select(p => run.Pixel(p.x, p.y)).ToArray(), run.Log.Texts);
        });

        Assert.Empty(log);
        Assert.All(pixels, p =>
        {
            Assert.InRange(p[0], Srgb.ToByte(Known.R) - 2, Srgb.ToByte(Known.R) + 2);
            Assert.InRange(p[1], Srgb.ToByte(Known.G) - 2, Srgb.ToByte(Known.G) + 2);
            Assert.InRange(p[2], Srgb.ToByte(Known.B) - 2, Srgb.ToByte(Known.B) + 2);
        });
    }

    [Fact]
    public void The_scattering_spreads_a_bright_spot_into_the_dark_around_it()
    {
        (byte[] without, byte[] with, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            Camera camera = run.AddCamera("Camera", new Vector3(0, 0, -5), main: true);
            (camera.Clear, camera.Background) = (CameraClear.Color, Color.Black);
            var bright = new Material(run.World.Shaders.Find("Mirvo/Unlit")!, "Bright");
            // The colour is well above 1, so the lamp has energy to spread that a display-range
            // white would not.
            bright.SetColor("_Color", new Color(8f, 8f, 8f));
            run.AddObject("Lamp", BuiltinMeshes.Cube, bright, Vector3.Zero).Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            run.RenderFrame();
            // At 60 degrees of view the cube reaches about 12 pixels from the centre, so a point
            // 30 pixels to the side is background. It is read before the feature is installed,
            // which makes the same scene its own baseline.
            byte[] before = run.Pixel(128 + 30, 128);
            run.Install(new SMSSRenderFeature());
            run.RenderFrame();
            return (before, run.Pixel(128 + 30, 128), run.Log.Texts);
        });

        Assert.Empty(log);
        Assert.Equal(0, without[0]);
        Assert.InRange(with[0], 20, 255);
    }
}
