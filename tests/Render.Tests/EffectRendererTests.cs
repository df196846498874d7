/*
 * Tests the grayscale and hologram effects as they run after post-processing. The first test
 * checks the glitch parameters as plain arithmetic; the others build a scene with a camera. Where
 * volumes matter, they are added before rendering, since their blended values decide whether an
 * effect draws and with what settings. The recorded draws then show which material ran, and from
 * which texture into which target. An effect that cannot run as intended has to copy its source,
 * so that the image is passed on.
 */
using System.Numerics;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render.Tests;

public sealed class EffectRendererTests
{
    /// <summary>
    /// The name under which the recorder groups the events of this pass; the draws of both effects
    /// are looked up by it.
    /// </summary>
    private const string PassGroup = "Custom PostProcess after PostProcess";
    /// <summary>
    /// Effects are installed by full type name, and they draw in this order.
    /// </summary>
    private static readonly string[] Both = [typeof(GrayscaleEffectRenderer).FullName!, typeof(HologramRenderer).FullName!];

    /// <summary>
    /// The rows fit x = 0.002 + 0.05 × jitter³, y = 1 − 1.2 × jitter held between 0 and 1, z = 0.04
    /// × drift and w = 606.11 × time. For jitter 0.5 that gives 0.00825 and 0.4. Jitter 1 / 1.2 is
    /// where y just reaches 0, and time 100000 shows that w does not wrap.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0.002f, 1f, 0f, 0f)]
    [InlineData(0f, 0.5f, 2f, 0.002f, 1f, 0.02f, 1212.22f)]
    [InlineData(0.5f, 0f, 0f, 0.00825f, 0.4f, 0f, 0f)]
    [InlineData(1f / 1.2f, 0f, 0f, 0.0309352f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 0f, 0.052f, 0f, 0.04f, 0f)]
    [InlineData(-1f, 0f, 0f, -0.048f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 100000f, 0.002f, 1f, 0f, 60611000f)]
    public void The_glitch_parameters_follow_jitter_drift_and_unwrapped_time(float jitter, float drift, float time, float x, float y, float z, float w)
    {
        Vector4 p = HologramRenderer.GlitchParams(jitter, drift, time);

        Assert.Equal(x, p.X, 6);
        Assert.Equal(y, p.Y, 6);
        Assert.Equal(z, p.Z, 6);
        // Compared to whole numbers only: near sixty million, neighbouring floats are 4 apart, so
        // decimals would mean nothing.
        Assert.Equal(w, p.W, 0);
    }

    [Fact]
    public void Without_overrides_neither_effect_is_active_and_the_image_is_untouched()
    {
        using var scene = new PostProcessScene();
        scene.AddCamera();
        scene.Install(Both);

        scene.RenderFrame();

        Assert.Empty(scene.DrawsIn(PassGroup));
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void Both_effects_draw_their_shader_pass_with_the_blended_values_of_the_camera()
    {
        using var scene = new PostProcessScene();
        scene.AddCamera();
        scene.Install(Both);
        // The weight of 0.5 set at the end of this statement halves the step from each default to
        // its override. The on/off switch cannot be halved and still counts as on.
        scene.AddVolume(profile =>
        {
            GrayscaleEffect grey = profile.Add<GrayscaleEffect>();
            grey.blend.Value = 0.6f;
            grey.blend.Overridden = true;
            HologramVolume hologram = profile.Add<HologramVolume>();
            hologram.enableEffect.Value = true;
            hologram.enableEffect.Overridden = true;
            hologram.blockSize.Value = 12f;
            hologram.blockSize.Overridden = true;
            hologram.speed.Value = 3f;
            hologram.speed.Overridden = true;
        }).Weight = 0.5f;

        scene.RenderFrame();
        scene.RenderFrame();

        List<RecordedEvent> draws = scene.DrawsIn(PassGroup);
        Assert.Equal(["Hidden/PostProcess/Grayscale", "Hidden/Tavric/HologramBlockPE"], draws.Select(d => d.Draw.Material.Name));
        Assert.All(draws, d => Assert.Equal(0, d.Draw.Pass));
        Material grayscale = draws[0].Draw.Material, hologram = draws[1].Draw.Material;
        // Half of the way from 0 to 0.6; the block size goes from 5 to 8.5 and the speed from 0 to
        // 1.5 in the same way.
        Assert.Equal(0.3f, grayscale.GetFloat(ShaderIds.Get("_Blend")), 5);
        Assert.Equal(5f + (12f - 5f) * 0.5f, hologram.GetFloat(ShaderIds.Get("_BlockSize")), 5);
        Assert.Equal(1.5f, hologram.GetFloat(ShaderIds.Get("_Speed")), 5);
        // The clock has not advanced since the last frame, so the same time gives exactly the
        // vector the effect has set.
        Vector4 expected = HologramRenderer.GlitchParams(0.17f, 0f, (float)scene.Engine.Clock.Time);
        Assert.Equal(expected, hologram.GetVector(ShaderIds.Get("_Params")));
        // Guards the comparison above: had the clock stood at 0, a renderer that ignored time
        // would have matched as well.
        Assert.True(expected.W > 0f);
        // Both read only their source: the camera, which asks for nothing, copies neither its colour nor its depth.
        Assert.Equal(PassInput.None, scene.Feature.PassAt(CustomPostProcessInjectionPoint.AfterPostProcess)!.Input);
        Assert.All(draws, d => Assert.Null(d.Globals!.GetTexture(ShaderIds.Get("_CameraOpaqueTexture"))));
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void An_effect_whose_shader_is_missing_copies_its_source_so_the_frame_is_kept()
    {
        // The engine's own shaders, but none of the effects'.
        using var content = new ShadersWithout("Hidden/PostProcess", "Hidden/Tavric");
        // The scene reads its shaders from the reduced content. Being declared later, it is also
        // disposed first, before that content goes away.
        using var scene = new PostProcessScene(content.Root);
        scene.AddCamera();
        scene.Install(Both);
        scene.AddVolume(profile =>
        {
            GrayscaleEffect grey = profile.Add<GrayscaleEffect>();
            grey.blend.Value = 1f;
            grey.blend.Overridden = true;
            HologramVolume hologram = profile.Add<HologramVolume>();
            hologram.enableEffect.Value = true;
            hologram.enableEffect.Overridden = true;
        });

        scene.RenderFrame();

        List<RecordedEvent> draws = scene.DrawsIn(PassGroup);
        Assert.Equal(2, draws.Count);
        Assert.All(draws, d => Assert.Equal("Hidden/Mirvo/Copy", d.Draw.Material.Name));
        // The two copies form a chain: camera colour into the intermediate target, then back into
        // the camera colour. If either were skipped, the frame would be lost on the way.
        Assert.Same(scene.Scene.Allocated("_IntermediateRT0"), draws[0].Targets.Color0);
        Assert.Same(draws[0].Targets.Color0, draws[1].Draw.Source);
        Assert.Same(scene.Scene.Allocated("_CameraColorTexture"), draws[1].Targets.Color0);
        Assert.Contains("Cannot create a material: shader 'Hidden/PostProcess/Grayscale' is missing.", scene.Log.Texts);
        Assert.Contains("Cannot create a material: shader 'Hidden/Tavric/HologramBlockPE' is missing.", scene.Log.Texts);
        // Every message has to name one of the two missing shaders, so any other complaint fails
        // the test, while repeats are allowed.
        Assert.All(scene.Log.Texts, t => Assert.Matches("'Hidden/(PostProcess/Grayscale|Tavric/HologramBlockPE)'", t));
    }

    [Fact]
    public void A_hologram_render_that_finds_its_effect_off_copies_its_source_into_the_destination()
    {
        using var scene = new PostProcessScene();
        scene.AddCamera();

        // No volume is added, so nothing switches the hologram on when the helper has it render.
        scene.AssertInactiveRenderCopiesItsSource(new HologramRenderer(), CustomPostProcessInjectionPoint.AfterPostProcess);
    }
}
