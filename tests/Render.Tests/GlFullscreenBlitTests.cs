/*
 * Draws a full-screen vignette material over a flat camera colour and checks that the centre keeps
 * the colour while a corner gets darker. The material is found by name in the world and handed to
 * the feature, which must be installed before the frame is drawn.
 */
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

[Collection(OpenGlCollection.Name)]
public sealed class GlFullscreenBlitTests(OffscreenGl gl)
{
    private static readonly Color Known = new(0.8f, 0.3f, 0.1f);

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
        Assert.InRange(centre[0], Srgb.ToByte(Known.R) - 2, Srgb.ToByte(Known.R) + 2);
        // Towards a corner the shader darkens by up to its strength, 0.35; the corner pixel's centre is nearly there.
        Assert.InRange(corner[0], Srgb.ToByte(Known.R * 0.65f), Srgb.ToByte(Known.R * 0.7f));
        // Green has to fall by the same factor as red, from 0.3 to between 0.195 and 0.21, so the
        // vignette darkens without shifting the hue.
        Assert.InRange(corner[1], Srgb.ToByte(Known.G * 0.65f), Srgb.ToByte(Known.G * 0.7f));
    }
}
