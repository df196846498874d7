/*
 * Renders one frame with three effect renderers installed and compares the ordered list of
 * full-screen blits with the one each row spells out. Renderers stay installed in every row; only
 * the volume values passed through Set decide which of them draw.
 */
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Volumes;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

/// <summary>
/// The full-screen work of a camera with the framework's effects, on the recording device: each
/// active effect is one pass, the engine's curve is one pass (or none, inside the present), and
/// nothing is copied unless an effect declares it reads the copy.
/// </summary>
public sealed class FullScreenPassTests
{
    private const string Sky = "Mirvo/Skybox", Final = "Hidden/Mirvo/Final";
    private const string Grayscale = "Hidden/PostProcess/Grayscale", Hologram = "Hidden/Tavric/HologramBlockPE", Scan = "Hidden/Mespin/PostProcess/ScanEffect";

    /// <summary>
    /// The number after the final shader is its pass. With nothing running after post-processing, a
    /// single blit with pass 2 ends the frame. An effect there splits it: pass 0 comes before the
    /// effect and pass 1 after it. The scan runs earlier and causes no split.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, $"{Sky}|{Final} 2", 0)]
    [InlineData(true, false, false, $"{Sky}|{Final} 0|{Grayscale}|{Final} 1", 0)]
    [InlineData(true, true, false, $"{Sky}|{Final} 0|{Grayscale}|{Hologram}|{Final} 1", 0)]
    [InlineData(false, false, true, $"{Sky}|{Scan}|{Final} 2", 1)]
    [InlineData(true, false, true, $"{Sky}|{Scan}|{Final} 0|{Grayscale}|{Final} 1", 1)]
    public void Each_active_effect_costs_one_full_screen_pass_and_only_the_scan_s_depth_is_copied(
        bool grayscale, bool hologram, bool scan, string passes, int copies)
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Full);
        // The settings name renderers by full type name, so their assembly is registered before
        // the feature is installed.
        scene.Engine.Types.Add(typeof(CustomPostProcess).Assembly);
        var framework = new CustomPostProcess();
        framework.settings.renderersBeforePostProcess.Add(typeof(ScanVolumeRenderer).FullName!);
        framework.settings.renderersAfterPostProcess.Add(typeof(GrayscaleEffectRenderer).FullName!);
        framework.settings.renderersAfterPostProcess.Add(typeof(HologramRenderer).FullName!);
        scene.Install(framework);
        scene.AddVolume(profile =>
        {
            // Off is expressed as an overridden 0, so the row's value decides and not the
            // component's default.
            Set(profile.Add<GrayscaleEffect>().blend, grayscale ? 0.5f : 0f);
            Set(profile.Add<HologramVolume>().enableEffect, hologram);
            ScanVolume wave = profile.Add<ScanVolume>();
            Set(wave.useStaticPosAndRadius, false);
            Set(wave.radius, scan ? 2f : 0f);
        });

        scene.RenderFrame();

        IEnumerable<string> fullScreen = scene.Events
            .Where(e => e.Kind == RecordedEventKind.Draw && e.Draw.Kind == DrawKind.Blit)
            .Select(e => e.Draw.Material.Name == Final ? $"{Final} {e.Draw.Pass}" : e.Draw.Material.Name);
        Assert.Equal(passes.Split('|'), fullScreen);
        // Colour and depth copies are counted together, so an unexpected colour copy fails the row
        // as well.
        Assert.Equal(copies, scene.Events.Count(e => e.Kind is RecordedEventKind.CopyColor or RecordedEventKind.CopyDepth));
        Assert.Empty(scene.Log.Texts);
    }

    private static void Set<T>(VolumeValue<T> parameter, T value)
    {
        parameter.Value = value;
        parameter.Overridden = true;
    }
}
