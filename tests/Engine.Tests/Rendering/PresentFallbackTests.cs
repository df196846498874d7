/*
 * Breaks one piece of the final shader's text, draws real OpenGL frames with it and checks that
 * the window still shows the camera colour by another route, and which errors are logged.
 * BrokenFinal makes the edited shader content and Draw renders with its root, returning the centre
 * pixel and the matching errors. The content has to stay undisposed until Draw returns.
 */
using System.Numerics;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Rendering;

[Collection(OpenGlCollection.Name)]
public sealed class PresentFallbackTests(OffscreenGl gl)
{
    /// <summary>
    /// The first case spoils the shader's declaration, so it is not found by name. The second
    /// leaves the declaration whole but calls an unknown function, so the shader exists and its
    /// pass 1 cannot draw.
    /// </summary>
    [Theory]
    [InlineData("shader \"Hidden/Mirvo/Final\"", "shadr \"Hidden/Mirvo/Final\"", "is missing")]
    [InlineData("MirvoLinearToSrgb(c.rgb)", "MirvoLinearToSrgbX(c.rgb)", "cannot draw its pass 1")]
    public void An_unusable_final_shader_presents_a_plain_copy_and_says_so_once(string original, string broken, string why)
    {
        using EditedShaders content = BrokenFinal(original, broken);

        (byte[] pixel, List<string> errors) = Draw(content.Root);

        // The linear colour as it stands, not encoded and not the white left in the window.
        Assert.InRange(pixel[0], 126, 129);
        // 0.25 x 255 is 63.75, whereas the sRGB encoding of 0.25 would give about 137.
        Assert.InRange(pixel[1], 63, 65);
        Assert.Equal(255, pixel[2]);
        // Comparing the whole list also shows that two frames log the error once.
        Assert.Equal([$"The final shader 'Hidden/Mirvo/Final' {why}; the window shows a plain copy of the camera colour, without its sRGB encoding."], errors);
    }

    [Fact]
    public void A_combined_post_processing_and_present_pass_that_cannot_draw_leaves_the_two_passes_to_do_it()
    {
        using EditedShaders content = BrokenFinal("out_Color = vec4(MirvoLinearToSrgb(c.rgb), c.a);", "out_Color = vec4(MirvoLinearToSrgbX(c.rgb), c.a);");

        (byte[] pixel, List<string> errors) = Draw(content.Root, postProcessing: true, "Shader 'Hidden/Mirvo/Final'");

        // The colour must come out encoded here, unlike the plain copy, because the separate
        // passes can still do the work.
        Assert.Equal([Srgb.ToByte(0.5f), Srgb.ToByte(0.25f), 255], pixel.Select(b => (int)b));
        Assert.StartsWith("Shader 'Hidden/Mirvo/Final' pass 2 ('PostProcessPresent') does not compile", Assert.Single(errors), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_curve_pass_that_cannot_draw_leaves_the_camera_colour_as_it_was(bool passAfter)
    {
        using EditedShaders content = BrokenFinal("out_Color = PostProcess(texture(_MainTex, v_UV));", "out_Color = PostProcessX(texture(_MainTex, v_UV));");

        (byte[] pixel, List<string> errors) = Draw(content.Root, postProcessing: true, "Shader 'Hidden/Mirvo/Final'", passAfter);

        // In range, the clamp of the curve changes nothing: the colour encoded, whichever way it went.
        Assert.Equal([Srgb.ToByte(0.5f), Srgb.ToByte(0.25f), 255], pixel.Select(b => (int)b));
        // Holds for an empty list too, so a route that does not need pass 0 may log nothing.
        Assert.All(errors, e => Assert.StartsWith("Shader 'Hidden/Mirvo/Final' pass 0 ('PostProcess') does not compile", e, StringComparison.Ordinal));
    }

    /// <summary>The shaders, the final shader's text replaced.</summary>
    private static EditedShaders BrokenFinal(string original, string broken) =>
        new(Path.Combine("Hidden", "Mirvo", "Final.shader"), original, broken);

    /// <summary>
    /// Two frames of one camera over a window cleared to white, with a pass after post-processing when
    /// <paramref name="passAfter"/>; the centre pixel and the errors that start with <paramref name="errorStart"/>.
    /// </summary>
    private (byte[] Pixel, List<string> Errors) Draw(string content, bool postProcessing = false, string errorStart = "The final shader", bool passAfter = false) => gl.Run(window =>
    {
        using RenderScene scene = RenderScene.OnGl(window, RenderSceneContent.Empty, content);
        // This event falls between the post-processing and present steps.
        if (passAfter)
            scene.InstallPasses(new CallbackPass("After", PipelineEvent.AfterRendering));
        Camera camera = scene.AddCamera("Camera", Vector3.Zero, postProcessing: postProcessing);
        camera.Clear = CameraClear.Color;
        camera.Background = new Color(0.5f, 0.25f, 1f);
        // If nothing were drawn, the pixel would stay 255 in every channel. Blue is 255 in the
        // camera colour as well, so red and green carry the check.
        window.Gl.ClearColor(1f, 1f, 1f, 1f);
        window.Gl.Clear(Silk.NET.OpenGL.ClearBufferMask.ColorBufferBit);
        // A second frame gives an error repeated per frame the chance to show up twice.
        scene.RenderFrame(2);
        // The pixel is read before the scene is disposed at the end of the lambda, and its fourth
        // byte is dropped. The prefix filter keeps unrelated errors out of the counts.
        return (scene.CentrePixel()[..3], scene.Log.Entries.Where(e => e.Kind == LogKind.Error && e.Text.StartsWith(errorStart, StringComparison.Ordinal)).Select(e => e.Text).ToList());
    });
}
