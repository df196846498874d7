/*
 * Tests how the UE4_Tonemapping feature passes a TonemappingVolume on to the post-processing draw,
 * through global shader floats and the _TONEMAP_ACES_UE4 keyword. Each test starts a recorded
 * scene with the feature installed, prepares globals or a volume, renders one frame and then reads
 * the globals and keywords captured with the draw. Reading them from the draw event shows what the
 * shader would see at that moment, not what is left after the frame.
 */
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

public sealed class TonemappingTests
{
    /// <summary>
    /// The order matters: the expected values in both tests are matched to these names by index, as
    /// slope, toe, shoulder, black clip, white clip.
    /// </summary>
    private static readonly string[] Globals = ["_FilmSlope", "_FilmToe", "_FilmShoulder", "_FilmBlackClip", "_FilmWhiteClip"];

    [Fact]
    public void Left_at_its_default_the_volume_switches_the_keyword_off_and_leaves_the_curve_globals_as_they_were()
    {
        using RenderScene scene = Start();
        // Five different values, 0.1 to 0.5, so a global that is overwritten or mixed up with
        // another shows in the comparison.
        for (int i = 0; i < Globals.Length; i++)
            scene.World.Globals.SetFloat(Globals[i], 0.1f * (i + 1));
        // Enabled beforehand, so the frame has to switch it off; merely not enabling it would fail
        // the test.
        scene.World.GlobalKeywords.Enable("_TONEMAP_ACES_UE4");

        scene.RenderFrame();

        RecordedEvent tonemap = PostProcessDraw(scene);
        Assert.False(tonemap.GlobalKeywords!.IsEnabled("_TONEMAP_ACES_UE4"));
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0.5f], Globals.Select(g => tonemap.Globals!.GetFloat(ShaderIds.Get(g))));
        Assert.False(new TonemappingVolume().IsActive());
    }

    /// <summary>
    /// The first row leaves all five parameters alone and expects their defaults. The second passes
    /// values inside the range through unchanged. The third goes past both ends and expects 0 or 1,
    /// for example slope 1.5 becomes 1 and toe -0.2 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, null, 0.88f, 0.55f, 0.26f, 0f, 0.035f)]
    [InlineData(0.7f, 0.3f, 0.5f, 0.05f, 0.1f, 0.7f, 0.3f, 0.5f, 0.05f, 0.1f)]
    [InlineData(1.5f, -0.2f, 2f, -1f, 7f, 1f, 0f, 1f, 0f, 1f)]
    public void Switched_on_it_hands_the_clamped_parameters_and_the_keyword_to_the_post_processing_of_every_camera(
        float? slope, float? toe, float? shoulder, float? black, float? white,
        float expectedSlope, float expectedToe, float expectedShoulder, float expectedBlack, float expectedWhite)
    {
        using RenderScene scene = Start();
        scene.AddCamera("Second", new System.Numerics.Vector3(0, 1, -3), depth: 1);
        scene.AddVolume(profile =>
        {
            TonemappingVolume volume = profile.Add<TonemappingVolume>();
            volume.enableEffect.Value = true;
            volume.enableEffect.Overridden = true;
            Override(volume.FilmSlope, slope);
            Override(volume.FilmToe, toe);
            Override(volume.FilmShoulder, shoulder);
            Override(volume.FilmBlackClip, black);
            Override(volume.FilmWhiteClip, white);
        });

        scene.RenderFrame();

        List<RecordedEvent> tonemaps = scene.Events.Where(IsPostProcessDraw).ToList();
        // One draw per camera. The count also keeps the Assert.All below from passing on an empty
        // list.
        Assert.Equal(2, tonemaps.Count);
        Assert.All(tonemaps, tonemap =>
        {
            Assert.True(tonemap.GlobalKeywords!.IsEnabled("_TONEMAP_ACES_UE4"));
            float[] expected = [expectedSlope, expectedToe, expectedShoulder, expectedBlack, expectedWhite];
            for (int i = 0; i < Globals.Length; i++)
                Assert.Equal(expected[i], tonemap.Globals!.GetFloat(ShaderIds.Get(Globals[i])), 5);
        });
        // The step names start with the camera's name, so this also fixes the order, with the
        // depth 1 camera second.
        Assert.Equal(["Main Camera: UE4_Tonemapping", "Second: UE4_Tonemapping"], scene.CameraSteps().Where(s => s.EndsWith(": UE4_Tonemapping", StringComparison.Ordinal)));
        Assert.Equal(2, scene.Events.Count(e => e.Kind == RecordedEventKind.PushGroup && e.Name == "UETonemapping Block"));
    }

    private static RenderScene Start()
    {
        RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        scene.Install(new UE4_Tonemapping { Name = "UE4_Tonemapping" });
        return scene;
    }

    /// <summary>
    /// Null leaves both the value and the flag untouched, so the parameter keeps its default.
    /// Values out of range are handed over as they are, and the test relies on the clamping
    /// happening past this point.
    /// </summary>
    private static void Override(Mirvo.Engine.Volumes.ClampedFloatValue parameter, float? value)
    {
        if (value is null)
            return;
        parameter.Value = value.Value;
        parameter.Overridden = true;
    }

    // The curve's own pass, or the present's pass that draws the curve and the encode in one.
    private static bool IsPostProcessDraw(RecordedEvent e) =>
        e.Kind == RecordedEventKind.Draw && e.Draw.Material.Name == "Hidden/Mirvo/Final" && e.Draw.Pass is 0 or 2;

    /// <summary>
    /// Single throws unless exactly one draw matches, so a scene with a second camera can't use
    /// this helper.
    /// </summary>
    private static RecordedEvent PostProcessDraw(RenderScene scene) => scene.Events.Single(IsPostProcessDraw);
}
