/*
 * Tests the TestBlur render feature by comparing the blits, scratch allocations and errors it
 * leaves in a recorded scene with exact expected lists. Start builds a recording scene with one
 * camera, installs the feature and adds a volume carrying the blur settings; a test may then
 * change the camera or pipeline, and must do so before RenderFrame. BlitSteps turns the events of
 * the feature's group into text lines, so the order of gets, copies, blurs and releases is checked
 * along with their sizes. The missing-shader test builds its scene by hand, because it needs an
 * empty content folder.
 */
using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Volumes;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

public sealed class TestBlurTests
{
    private const string Group = "Render TestBlur Effects";
    private const string Temp = "_TempTargetTestBlur";

    [Fact]
    public void DownSample_2_with_one_iteration_copies_down_then_blurs_at_a_quarter_and_at_the_full_size()
    {
        using RenderScene scene = Start(downSample: 2f, iteration: 1, radius: 30f);

        scene.RenderFrame();

        // The camera is 320x180, so downSample 2 gives a 160x90 scratch, then half of that (80x45,
        // a quarter of the camera) and twice that (320x180). One round runs pass 0 into the camera
        // colour, copies it back, and does the same with pass 1.
        const string S = "_CameraColorTexture", T = Temp;
        string[] round = [$"{T} -> {S} PostEffect/TestBlur:0", $"{S} -> {T} copy", $"{T} -> {S} PostEffect/TestBlur:1", $"{S} -> {T} copy"];
        // A new size lets the old scratch go; the new one is filled from the camera colour before the round reads it.
        string[] expected = [$"get {T} 160x90", $"{S} -> {T} copy", $"release {T}", $"get {T} 80x45", $"{S} -> {T} copy", .. round,
            $"release {T}", $"get {T} 320x180", $"{S} -> {T} copy", .. round, $"free {T}"];
        Assert.Equal(expected, BlitSteps.Of(scene.Events, Group, Temp));
        List<RecordedEvent> draws = scene.DrawsIn(Group);
        // Assert.All passes on an empty list, but the step list above has already shown that the
        // blur draws exist. The radius reaches the shader unscaled.
        Assert.All(draws.Where(d => d.Draw.Material.Shader.Name == "PostEffect/TestBlur"), d => Assert.Equal(30f, d.MaterialValues!.GetFloat(ShaderIds.Get("_FocusPower"))));
        // Width and height are taken from the event itself, so this checks the remaining fields:
        // format, no depth and point filtering.
        Assert.All(scene.Events.Where(e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == Temp),
            e => Assert.Equal(new TargetDesc(e.Desc.Width, e.Desc.Height, TextureFormat.Rgba8, DepthBits: 0, Filter: FilterMode.Point), e.Desc));
        List<string> steps = scene.CameraSteps();
        // The blur has to come directly before post-processing in the camera's step list.
        Assert.Equal(steps.IndexOf("Main Camera: Post-processing") - 1, steps.IndexOf("Main Camera: TestBlurPass"));
        Assert.Empty(scene.Log.Texts);
    }

    /// <summary>
    /// 320 / 1.5 = 213.3 becomes 213 and 180 / 1.5 = 120. A divisor of 0.25 would give 1280x720 and
    /// is held at 320x180. Render scale 0.5 makes the camera 160x90 first, and downSample 2 then
    /// gives 80x45.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, "320x180")]
    [InlineData(1.5f, 1f, "213x120")]
    [InlineData(0.25f, 1f, "320x180")]
    [InlineData(2f, 0.5f, "80x45")]
    public void The_working_size_is_the_cameras_scaled_size_divided_by_downSample_and_never_above_it(float downSample, float renderScale, string size)
    {
        using RenderScene scene = Start(downSample, iteration: 0);
        scene.Pipeline.RenderScale = renderScale;

        scene.RenderFrame();

        // No iteration: the camera colour is only copied into the scratch and stays as it was.
        Assert.Equal([$"get {Temp} {size}", $"_CameraColorTexture -> {Temp} copy", $"free {Temp}"], BlitSteps.Of(scene.Events, Group, Temp));
    }

    [Fact]
    public void A_one_pixel_camera_keeps_every_scratch_size_at_least_one_pixel()
    {
        using RenderScene scene = Start(downSample: 3f, iteration: 1);
        // A third of a pixel is raised to 1, and so is half of that one pixel. The last size is
        // twice the first, as in the larger case, which makes it 2x2 here.
        scene.Camera!.TargetTexture = new TargetTexture("Dot", new TargetDesc(1, 1));

        scene.RenderFrame();

        Assert.Equal([$"get {Temp} 1x1", $"get {Temp} 1x1", $"get {Temp} 2x2"],
            BlitSteps.Of(scene.Events, Group, Temp).Where(s => s.StartsWith("get", StringComparison.Ordinal)));
        Assert.Empty(scene.Log.Texts);
    }

    /// <summary>
    /// The rows switch off one condition each: downSample 0 with post-processing on, then a usable
    /// downSample with it off. Five iterations are set in both, so a lack of iterations can't be
    /// what keeps the group empty.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(2f, false)]
    public void Nothing_is_recorded_with_the_default_volume_or_for_a_camera_without_post_processing(float downSample, bool postProcessing)
    {
        using RenderScene scene = Start(downSample, iteration: 5);
        scene.Camera!.PostProcessing = postProcessing;

        scene.RenderFrame();

        // The pass still takes its place in the camera's steps; it just records no draws and
        // allocates no scratch.
        Assert.Contains("Main Camera: TestBlurPass", scene.CameraSteps());
        Assert.Empty(scene.EventsIn(Group));
        Assert.DoesNotContain(scene.Events, e => e.Name == Temp);
    }

    [Fact]
    public void A_missing_shader_is_reported_at_creation_and_then_once_per_camera_and_frame()
    {
        // An empty content root makes the shader lookup fail.
        string content = Directory.CreateTempSubdirectory("mirvo-content").FullName;
        try
        {
            using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera, content);
            scene.AddCamera("No post-processing", new System.Numerics.Vector3(0, 0, -3), depth: 1, postProcessing: false);
            scene.Install(new TestBlurRenderFeature());
            // Counted before the first frame, so the error of creation is told apart from those of
            // rendering.
            int created = Errors(scene, "Shader not found.");

            scene.RenderFrame(2);

            Assert.Equal(1, created);
            Assert.Equal(1, Errors(scene, "Shader not found."));
            // Two cameras over two frames give 4, so the camera without post-processing reports as
            // well.
            Assert.Equal(4, Errors(scene, "Material not created."));
        }
        finally
        {
            // The scene is declared inside the try block, so it is disposed before its content
            // folder is deleted.
            Directory.Delete(content, recursive: true);
        }
    }

    private static int Errors(RenderScene scene, string text) => scene.Log.Entries.Count(e => e.Kind == LogKind.Error && e.Text == text);

    private static RenderScene Start(float downSample, int iteration, float radius = 0f)
    {
        RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        scene.Install(new TestBlurRenderFeature());
        scene.AddVolume(profile =>
        {
            TestBlur blur = profile.Add<TestBlur>();
            Override(blur.downSample, downSample);
            Override(blur.Iteration, iteration);
            Override(blur.BiurRadius, radius);
        });
        return scene;
    }

    /// <summary>
    /// Sets the value together with its flag, so the volume counts as overriding the parameter even
    /// when the value is 0.
    /// </summary>
    private static void Override<T>(VolumeValue<T> parameter, T value)
    {
        parameter.Value = value;
        parameter.Overridden = true;
    }
}
