/*
 * Checks that two blur features leave an image of a single colour unchanged. An empty scene is
 * cleared to that colour, the blur named by the theory row is installed and set up, and one frame
 * is drawn. A weighted average of equal samples is the same value, so a changed pixel points to
 * weights that do not sum to one or to samples that bring in another colour at the border.
 */
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Platform;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

[Collection(OpenGlCollection.Name)]
public sealed class GlBlurTests(OffscreenGl gl)
{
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
                // This blur takes its parameters from a volume, not from the feature, so the
                // feature and the volume are both added before the frame is drawn. Each value is
                // set together with its Overridden flag.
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
                // This blur is configured through the settings on the feature itself, and its
                // material has to be created in the world of this scene.
                var kawase = new KawaseBlur();
                kawase.settings.blurMaterial = run.World.CreateEngineMaterial("Hidden/KawaseBlur");
                kawase.settings.blurPasses = 4;
                kawase.settings.downsample = 2;
                kawase.settings.copyToFramebuffer = true;
                run.Install(kawase);
            }
            run.RenderFrame();
            // The centre and two opposite corners are read; at a corner the blur kernel reaches
            // past the image on two sides at once.
            return (new[] { run.CentrePixel(), run.Pixel(0, 0), run.Pixel(OffscreenGl.Width - 1, OffscreenGl.Height - 1) }, run.Log.Texts);
        });

        Assert.Empty(log);
        Assert.All(pixels, pixel =>
        {
            Assert.InRange(pixel[0], Srgb.ToByte(Known.R) - 2, Srgb.ToByte(Known.R) + 2);
            Assert.InRange(pixel[1], Srgb.ToByte(Known.G) - 2, Srgb.ToByte(Known.G) + 2);
            Assert.InRange(pixel[2], Srgb.ToByte(Known.B) - 2, Srgb.ToByte(Known.B) + 2);
        });
    }
}
