/*
 * Renders one frame with the KawaseBlur feature installed in a recording scene and checks the
 * blits it left in the event list. BlitSteps turns the events of the feature's group into short
 * text steps that are compared with an expected list, so their order counts as much as their
 * content. Where the published texture matters, a reader pass added after rendering looks up
 * _blurTexture while the frame is still running and hands it to the test through a captured local.
 */
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

public sealed class KawaseBlurTests
{
    private const string Group = "KawaseBlur";
    private const string One = "tmpBlurRT1", Two = "tmpBlurRT2", Camera = "_CameraColorTexture";

    /// <summary>
    /// The first blit samples at 1.5 and the last at the pass count minus 0.5, so 4 passes give
    /// 1.5, 1.5, 2.5, 3.5. One pass still makes two blits, the second at 0.5. The targets alternate
    /// from tmpBlurRT1, so an even number of blits ends in Two and an odd number in One.
    /// </summary>
    public static TheoryData<int, float[], string[], string> Chains => new()
    {
        { 1, [1.5f, 0.5f], [$"{Camera} -> {One}", $"{One} -> {Two}"], Two },
        { 2, [1.5f, 1.5f], [$"{Camera} -> {One}", $"{One} -> {Two}"], Two },
        { 3, [1.5f, 1.5f, 2.5f], [$"{Camera} -> {One}", $"{One} -> {Two}", $"{Two} -> {One}"], One },
        { 4, [1.5f, 1.5f, 2.5f, 3.5f], [$"{Camera} -> {One}", $"{One} -> {Two}", $"{Two} -> {One}", $"{One} -> {Two}"], Two },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Each_blit_samples_at_its_offset_and_the_result_is_published_from_the_temporary_it_landed_in(int blurPasses, float[] offsets, string[] blits, string result)
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        Material material = BlurMaterial(scene);
        var feature = new KawaseBlur();
        feature.settings.blurMaterial = material;
        feature.settings.blurPasses = blurPasses;
        Texture? published = null;
        scene.Install(feature, new PassFeature(new CallbackPass("Reader", PipelineEvent.AfterRendering, (_, _) => published = scene.Global("_blurTexture"))));

        scene.RenderFrame();

        List<RecordedEvent> draws = scene.DrawsIn(Group);
        Assert.Equal(offsets, draws.Select(d => d.Globals!.GetFloat(ShaderIds.Get("_offset"))));
        Assert.Equal(blits.Select(b => $"{b} Hidden/KawaseBlur:0"), BlitSteps.Of(scene.Events, Group));
        Assert.Same(scene.Allocated(result), published);
        Assert.Empty(scene.Log.Texts);
    }

    /// <summary>
    /// Divisors of 0 and -3 act like 1 and keep 320x180, while 4 gives 320/4 = 80 by 180/4 = 45.
    /// </summary>
    [Theory]
    [InlineData(1, "320x180")]
    [InlineData(4, "80x45")]
    [InlineData(0, "320x180")]
    [InlineData(-3, "320x180")]
    public void The_chain_runs_at_the_camera_size_divided_by_downsample_on_two_8_bit_bilinear_targets(int downsample, string size)
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        var feature = new KawaseBlur();
        feature.settings.downsample = downsample;
        scene.Install(feature);

        scene.RenderFrame();

        // No blur material is set here, so both blits are expected as plain copies. Passing the
        // two names makes BlitSteps list their allocation and release too.
        Assert.Equal([$"get {One} {size}", $"get {Two} {size}", $"{Camera} -> {One} copy", $"{One} -> {Two} copy", $"free {One}", $"free {Two}"],
            BlitSteps.Of(scene.Events, Group, One, Two));
        Assert.All(scene.Events.Where(e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name is One or Two),
            e => Assert.Equal(new TargetDesc(e.Desc.Width, e.Desc.Height, TextureFormat.Rgba8, DepthBits: 0, Filter: FilterMode.Bilinear), e.Desc));
        List<string> steps = scene.CameraSteps();
        Assert.True(steps.IndexOf("Main Camera: Transparents") < steps.IndexOf("Main Camera: KawaseBlur"), string.Join(", ", steps));
    }

    [Fact]
    public void Copied_to_the_framebuffer_the_result_replaces_the_camera_colour_and_no_texture_is_published()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        var feature = new KawaseBlur();
        feature.settings.blurMaterial = BlurMaterial(scene);
        feature.settings.blurPasses = 3;
        feature.settings.downsample = 2;
        feature.settings.copyToFramebuffer = true;
        Texture? published = null;
        scene.Install(feature, new PassFeature(new CallbackPass("Reader", PipelineEvent.AfterRendering, (_, _) => published = scene.Global("_blurTexture"))));

        scene.RenderFrame();

        // The third blit, which would otherwise land in tmpBlurRT1, goes to the camera colour. The
        // slice drops the material and pass text after the last space, leaving only source and
        // destination.
        Assert.Equal([$"{Camera} -> {One}", $"{One} -> {Two}", $"{Two} -> {Camera}"], BlitSteps.Of(scene.Events, Group).Select(s => s[..s.LastIndexOf(' ')]));
        Assert.Null(published);
    }

    private static Material BlurMaterial(RenderScene scene) => scene.World.CreateEngineMaterial("Hidden/KawaseBlur")!;
}
