/*
 * Runs one engine shader at a time as a full-screen blit over a camera cleared to a known colour
 * and compares the centre pixel with a hand-computed result. The theory row names the shader, an
 * optional keyword and an optional float. The work inside gl.Run builds a scene, replaces the
 * renderers with one that holds only the blit pass, draws a frame and returns the pixel with the
 * log. The assertions run afterwards on those returned values, outside the GL callback.
 */
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

[Collection(OpenGlCollection.Name)]
public sealed class GlBlendShaderTests(OffscreenGl gl)
{
    /// <summary>
    /// The expected colours in the rows derive from this one. A gain of 1.25 gives (1, 0.375,
    /// 0.125), and taking 0.5 off the largest channel scales everything by 0.3 / 0.8 = 0.375, which
    /// gives (0.3, 0.1125, 0.0375). Changing it means recomputing the rows.
    /// </summary>
    private static readonly Color Known = new(0.8f, 0.3f, 0.1f);

    /// <summary>Each shader drawn over a camera cleared to (0.8, 0.3, 0.1), in place, with one value set; the colour it leaves.</summary>
    [Theory]
    [InlineData("Hidden/Blur", null, "offsets", 0.01f, 0.8f, 0.3f, 0.1f)]
    [InlineData("Hidden/Blur", "_IS_CIRCLE_MASK", "_Radius", 0.2f, 0.8f, 0.3f, 0.1f)]
    [InlineData("Hidden/LuminanceGet", null, "_LuminanceThreshold", 0.5f, 0.3f, 0.1125f, 0.0375f)]
    [InlineData("Hidden/BlendPP", null, "_LuminanceIntensity", 0.25f, 1f, 0.375f, 0.125f)]
    [InlineData("Hidden/AddBloom", null, "_LuminanceIntensity", 0.25f, 1f, 0.375f, 0.125f)]
    [InlineData("Hidden/MultiBlur", null, null, 0f, 1f, 0.375f, 0.125f)]
    [InlineData("Hidden/PPBlurMask", null, null, 0f, 0.8f, 0.3f, 0.1f)]
    [InlineData("Hidden/BlendPPHack", null, "_HighColorIntensity", 0.5f, 0.9f, 0.3f, 0.1f)]
    [InlineData("Hidden/EdgeDetection", null, "_EdgeThreshold", 0.05f, 0.8f, 0.3f, 0.1f)]
    public void The_blend_and_blur_shaders_give_the_colour_their_contract_names(string shader, string? keyword, string? property, float value, float r, float g, float b)
    {
        (byte[] pixel, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            Camera camera = run.AddCamera("Camera", new Vector3(0, 0, -5), main: true, postProcessing: false);
            camera.Clear = CameraClear.Color;
            camera.Background = Known;
            Material material = run.World.CreateEngineMaterial(shader)!;
            if (keyword is not null)
                material.EnableKeyword(keyword);
            // The offsets vector goes to the world's globals, whereas the other properties are
            // floats on the material; a row with a null property leaves the material as it was
            // created.
            if (property == "offsets")
                run.World.Globals.SetVector(property, new Vector4(value, 0, 0, 0));
            else if (property is not null)
                material.SetFloat(property, value);
            // Source and destination are both the camera colour, so the shader has to work when
            // the blit reads and writes the same target.
            var pass = CallbackPass.Recording("Shader", PipelineEvent.AfterRendering, (commands, frame) => commands.Blit(frame.CameraColor, frame.CameraColor, material));
            var renderer = new Renderer("shader");
            renderer.AddFeature(new PassFeature(pass));
            run.Pipeline.SetRenderers([renderer]);
            run.RenderFrame();
            return (run.CentrePixel(), run.Log.Texts);
        });

        Assert.Empty(log);
        // The rows hold colour values before sRGB encoding, so each is encoded before it is
        // compared with the byte read back; two steps either way absorb rounding.
        Assert.InRange(pixel[0], Srgb.ToByte(r) - 2, Srgb.ToByte(r) + 2);
        Assert.InRange(pixel[1], Srgb.ToByte(g) - 2, Srgb.ToByte(g) + 2);
        Assert.InRange(pixel[2], Srgb.ToByte(b) - 2, Srgb.ToByte(b) + 2);
    }
}
