/*
 * Draws a camera cleared to one known colour through the post-processing effects on an OpenGL
 * device, and checks the centre pixel and the log. A test hands a callback to gl.Run; inside it
 * Start builds the scene, the test adds its passes or volumes, renders, and returns plain values
 * before the scene is disposed. The assertions run afterwards on those values. The grey effect is
 * covered as a bare material, through the CustomPostProcess feature, and with a shader that cannot
 * compile.
 */
using System.Numerics;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Platform;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Resources;
using Mirvo.Engine.Scene;
using Mirvo.Engine.Volumes;
using Mirvo.Tests.Shared;
using GameEngine = Mirvo.Engine.Engine;

namespace Mirvo.Render.Tests;

[Collection(OpenGlCollection.Name)]
public sealed class GlPostProcessTests(OffscreenGl gl)
{
    /// <summary>
    /// The three channels differ, so a missing or partial grey mix, or a swap of channels, changes
    /// the pixel that is read.
    /// </summary>
    private static readonly Color Known = new(0.8f, 0.3f, 0.1f);
    /// <summary>
    /// Rec. 709 weights on the linear channels: 0.17008 + 0.21456 + 0.00722, about 0.392.
    /// </summary>
    private static readonly float Luminance = 0.2126f * Known.R + 0.7152f * Known.G + 0.0722f * Known.B;

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_grayscale_shader_gives_the_luminance_at_blend_1_and_the_source_at_blend_0(float blend)
    {
        (byte[] pixel, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene run = Start(window);
            Material material = run.Engine.Rendering.CreateEngineMaterial("Hidden/PostProcess/Grayscale")!;
            material.SetFloat("_Blend", blend);
            var pass = new CallbackPass("Grey", PipelineEvent.AfterRendering, (context, frame) =>
            {
                CommandList commands = CommandListPool.Get();
                commands.SetGlobalTexture("_MainTex", frame.CameraColor);
                commands.Blit(frame.CameraColor, frame.CameraColor, material, 0);
                context.Execute(commands);
                // The list goes back to the pool only after Execute has received it; once
                // released, another user of the pool may get it.
                CommandListPool.Release(commands);
            });
            var renderer = new Renderer("grey");
            renderer.AddFeature(new PassFeature(pass));
            run.Pipeline.SetRenderers([renderer]);
            run.RenderFrame();
            return (run.CentrePixel(), run.Log.Texts);
        });

        Assert.Empty(log);
        // Blend 0 expects 0.8, 0.3, 0.1 unchanged; blend 1 expects about 0.392 in the three
        // channels, which tells the two cases apart far beyond the tolerance.
        AssertNear(blend == 0f ? Known : new Color(Luminance, Luminance, Luminance), pixel);
    }

    [Fact]
    public void The_framework_with_a_half_grey_volume_draws_half_way_to_the_luminance_also_with_the_hologram_on()
    {
        (byte[] pixel, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene run = Start(window);
            var feature = new CustomPostProcess();
            // The list order is the chain order under test: grayscale first, then the hologram
            // working on its result.
            feature.settings.renderersAfterPostProcess.AddRange([typeof(GrayscaleEffectRenderer).FullName!, typeof(HologramRenderer).FullName!]);
            var renderer = new Renderer("main");
            renderer.AddFeature(feature);
            run.Pipeline.SetRenderers([renderer]);
            Volume volume = new SceneObject("Global Volume", run.Engine).AddComponent<Volume>();
            GrayscaleEffect grey = volume.Profile.Add<GrayscaleEffect>();
            grey.blend.Value = 0.5f;
            grey.blend.Overridden = true;
            HologramVolume hologram = volume.Profile.Add<HologramVolume>();
            hologram.enableEffect.Value = true;
            hologram.enableEffect.Overridden = true;
            run.RenderFrame();
            run.RenderFrame();
            return (run.CentrePixel(), run.Log.Texts);
        });

        Assert.Empty(log);
        // On a plain colour the glitch only moves pixels of that colour, so the grey mix shows unchanged.
        float half(float c) => c + (Luminance - c) * 0.5f;
        // Each channel moves half way to 0.392: red 0.8 to 0.596, green 0.3 to 0.346, blue 0.1 to
        // 0.246.
        AssertNear(new Color(half(Known.R), half(Known.G), half(Known.B)), pixel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_effect_whose_shader_does_not_compile_passes_the_image_through_and_is_reported_once(bool hologramAfter)
    {
        // Turns the call of dot into a call of dotX, a function that does not exist, so the shader
        // fails to compile. Start gets content.Root below and so draws with the edited content.
        using var content = new EditedShaders(Path.Combine("Hidden", "PostProcess", "Grayscale.shader"), "float luminance = dot(", "float luminance = dotX(");
        (byte[] pixel, List<string> errors) = gl.Run(window =>
        {
            using RenderScene run = Start(window, content.Root);
            var feature = new CustomPostProcess();
            List<string> chain = feature.settings.renderersBeforePostProcess;
            chain.Add(typeof(GrayscaleEffectRenderer).FullName!);
            if (hologramAfter)
                chain.Add(typeof(HologramRenderer).FullName!);
            run.Install(feature);
            GrayscaleEffect grey = null!;
            run.AddVolume(profile =>
            {
                grey = profile.Add<GrayscaleEffect>();
                grey.blend.Overridden = true;
                HologramVolume hologram = profile.Add<HologramVolume>();
                hologram.enableEffect.Value = true;
                hologram.enableEffect.Overridden = true;
            });
            // A first frame without the grey effect leaves the pooled targets holding another colour,
            // which a never-drawn target would show.
            Camera camera = run.World.Cameras[0];
            // Far enough from Known in every channel that a stale target left from this frame
            // would fail the final comparison.
            camera.Background = new Color(0.1f, 0.6f, 0.9f);
            run.RenderFrame();
            camera.Background = Known;
            // At full blend a working effect would give grey 0.392, so reading Known afterwards
            // proves that the broken effect changed nothing.
            grey.blend.Value = 1f;
            // Two frames with the effect on, so the single error expected below also proves that
            // the second frame does not report it again.
            run.RenderFrame(2);
            return (run.CentrePixel(), run.Log.Entries.Where(e => e.Kind == LogKind.Error).Select(e => e.Text).ToList());
        });

        // The camera's colour as it would be without the grey effect (the glitch leaves a plain colour as it is).
        AssertNear(Known, pixel);
        Assert.StartsWith("Shader 'Hidden/PostProcess/Grayscale' pass 0 ('Grayscale') does not compile", Assert.Single(errors), StringComparison.Ordinal);
    }

    private static void AssertNear(Color expected, byte[] pixel)
    {
        // The expected colour is linear and the pixel holds sRGB bytes, so it is encoded first.
        // Two steps either way absorb rounding in the shader and the target; alpha is not
        // compared.
        Assert.InRange(pixel[0], Srgb.ToByte(expected.R) - 2, Srgb.ToByte(expected.R) + 2);
        Assert.InRange(pixel[1], Srgb.ToByte(expected.G) - 2, Srgb.ToByte(expected.G) + 2);
        Assert.InRange(pixel[2], Srgb.ToByte(expected.B) - 2, Srgb.ToByte(expected.B) + 2);
    }

    /// <summary>An engine drawn into the offscreen window, its one camera cleared to the known colour; the built content unless <paramref name="contentRoot"/> names another.</summary>
    private static RenderScene Start(SdlGlWindow window, string? contentRoot = null)
    {
        RenderScene run = RenderScene.OnGl(window, RenderSceneContent.Empty, contentRoot);
        // Adds the assembly that holds the feature, its renderers and volumes to the engine's
        // types before a test uses them; the renderers are listed by type name only.
        run.Engine.Types.Add(typeof(CustomPostProcess).Assembly);
        Camera camera = run.AddCamera("Camera", new Vector3(0, 0, -5));
        camera.Clear = CameraClear.Color;
        camera.Background = Known;
        return run;
    }
}
