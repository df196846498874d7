/*
 * Covers features that redraw the whole camera image: two blurs that must preserve a uniform
 * colour, and a vignette that must darken only away from the centre. Each test clears an empty
 * scene to the known colour, installs its feature, draws one frame inside gl.Run and returns
 * pixels and log. The assertions then encode the expected colour to bytes and compare.
 */
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Platform;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

[Collection(OpenGlCollection.Name)]
public sealed class GlFullscreenTests(OffscreenGl gl)
{
    /// <summary>
    /// All channels differ and lie between 0 and 1, so swapped channels, added light and lost light
    /// each change the result.
    /// </summary>
    private static readonly Color Known = new(0.8f, 0.3f, 0.1f);

    [Theory]
    [InlineData("TestBlur")]
    [InlineData("KawaseBlur")]
    public void A_uniform_colour_comes_out_of_the_blur_unchanged_in_the_middle_and_at_the_edges(string blur)
    {
        (byte[][] pixels, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            Camera camera = run.AddCamera("Camera", new Vector3(0, 0, -5));
            camera.Clear = CameraClear.Color;
            camera.Background = Known;
            if (blur == "TestBlur")
            {
                run.Install(new TestBlurRenderFeature());
                // The parameters of this blur live in a volume profile, and each is written as a
                // value with its Overridden flag. Installing the feature alone would leave these
                // values unset.
                run.AddVolume(profile =>
                {
                    TestBlur volume = profile.Add<TestBlur>();
                    (volume.downSample.Value, volume.downSample.Overridden) = (2f, true);
                    (volume.Iteration.Value, volume.Iteration.Overridden) = (2, true);
                    (volume.BiurRadius.Value, volume.BiurRadius.Overridden) = (40f, true);
                });
            }
            else
            {
                // Here the parameters sit on the feature's own settings; no volume is involved.
                var kawase = new KawaseBlur();
                kawase.settings.blurMaterial = run.World.CreateEngineMaterial("Hidden/KawaseBlur");
                kawase.settings.blurPasses = 4;
                kawase.settings.downsample = 2;
                kawase.settings.copyToFramebuffer = true;
                run.Install(kawase);
            }
            run.RenderFrame();
            // The last valid pixel is one less than the width and the height. Together with (0, 0)
            // it covers all four borders, since each corner touches two of them.
            return (new[] { run.CentrePixel(), run.Pixel(0, 0), run.Pixel(OffscreenGl.Width - 1, OffscreenGl.Height - 1) }, run.Log.Texts);
        });

        Assert.Empty(log);
        Assert.All(pixels, pixel => AssertNear(Known, pixel));
    }

    [Fact]
    public void The_vignette_blit_keeps_the_centre_and_darkens_the_corners_of_the_camera_colour()
    {
        (byte[] centre, byte[] corner, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            Camera camera = run.AddCamera("Camera", new Vector3(0, 0, -5));
            camera.Clear = CameraClear.Color;
            camera.Background = Known;
            var feature = new DrawFullscreenFeature { Name = "Vignette" };
            feature.settings.blitMaterial = run.World.FindMaterial("ScreenVignette");
            run.Install(feature);
            run.RenderFrame();
            return (run.CentrePixel(), run.Pixel(0, 0), run.Log.Texts);
        });

        Assert.Empty(log);
        AssertNear(Known, centre);
        // Towards a corner the shader darkens by up to its strength, 0.35; the corner pixel's centre is nearly there.
        Assert.InRange(corner[0], Srgb.ToByte(Known.R * 0.65f), Srgb.ToByte(Known.R * 0.7f));
        Assert.InRange(corner[1], Srgb.ToByte(Known.G * 0.65f), Srgb.ToByte(Known.G * 0.7f));
    }

    /// <summary>
    /// Encodes each channel of the expected colour to an sRGB byte and allows two steps either way.
    /// Only red, green and blue are compared; alpha is ignored.
    /// </summary>
    private static void AssertNear(Color expected, byte[] pixel)
    {
        Assert.InRange(pixel[0], Srgb.ToByte(expected.R) - 2, Srgb.ToByte(expected.R) + 2);
        Assert.InRange(pixel[1], Srgb.ToByte(expected.G) - 2, Srgb.ToByte(expected.G) + 2);
        Assert.InRange(pixel[2], Srgb.ToByte(expected.B) - 2, Srgb.ToByte(expected.B) + 2);
    }
}
