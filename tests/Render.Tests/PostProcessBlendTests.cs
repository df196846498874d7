/*
 * Checks which blits the post-processing features record on a recording device, not the resulting
 * pixels. Each test builds its own RenderScene, installs features, renders one or two frames, then
 * compares the recorded draws, camera steps and log texts with what it expects. The passes hand
 * pictures to one another through temporaries such as _BlurRT1 and _BlurRT2, so BlurGrabPass is
 * installed first wherever a grab is wanted. The chains are compared as whole ordered lists, so
 * adding, dropping or reordering one blit in a feature means updating the list here.
 */
using System.Numerics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

public sealed class PostProcessBlendTests
{
    /// <summary>
    /// These carry the pass index after the shader name because they are matched against whole
    /// trace lines of the form "shader/pass source -&gt; destination". TracedBlit.Material has no
    /// index, so a filter on it compares with "Hidden/Blur" instead.
    /// </summary>
    private const string Copy = "Hidden/Mirvo/Copy/0", Blur = "Hidden/Blur/0";
    private const string Cam = "_CameraColorTexture", RT1 = "_BlurRT1", RT2 = "_BlurRT2", Sum = "_BlurSum";

    [Theory]
    [InlineData(typeof(PreparePPRenderPassFeature), "Before PP Pass")]
    [InlineData(typeof(BlendPPHackRenderPassFeature), "Blend Mask Pass")]
    [InlineData(typeof(BlendPPRenderPassFeature), "After PP Pass")]
    [InlineData(typeof(MultiBloomRenderPassFeature), "Add Bloom Pass")]
    public void A_camera_other_than_the_main_camera_gets_none_of_the_passes(Type type, string pass)
    {
        using RenderScene scene = RenderScene.Recording();
        // The second camera is what the test is about; the main camera proves that the pass runs
        // at all, so a feature that never enqueues anything cannot pass.
        scene.AddCamera("Overlay", new Vector3(0, 1, -4), depth: 1);
        // The grab is installed for every row because the highlight blend draws nothing without
        // it.
        scene.Install(new BlurGrabPass { Name = "Grab" }, (RendererFeature)Activator.CreateInstance(type)!);

        scene.RenderFrame();

        List<string> steps = scene.CameraSteps();
        Assert.Contains($"Main Camera: {pass}", steps);
        // Matching on the " Pass" suffix also covers the grab's own "Blur Refraction Pass", so the
        // overlay camera must get neither the feature's pass nor the grab.
        Assert.DoesNotContain(steps, s => s.StartsWith("Overlay: ", StringComparison.Ordinal) && s.EndsWith(" Pass", StringComparison.Ordinal));
    }

    [Fact]
    public void The_image_before_post_processing_stays_in_BeforePPTexture_for_the_rest_of_the_camera()
    {
        using RenderScene scene = RenderScene.Recording();
        Texture? later = null;
        // The probe runs at AfterRendering and asks for the temporary before it reads the global.
        // If the pass had released the texture early, TryGetTemporary would fail and later would
        // stay null, even if the global still pointed at the old texture.
        scene.Install(new PreparePPRenderPassFeature { Name = "Prepare" }, new PassFeature(new CallbackPass("Later", PipelineEvent.AfterRendering,
            (context, frame) => later = context.TryGetTemporary("_BeforePPTexture", out _) ? scene.Global("_BeforePPTexture") : null)));

        scene.RenderFrame();

        Assert.Equal([$"{Copy} {Cam} -> _BeforePPTexture"], BlitTrace.Lines(scene, "Before PP Pass"));
        Assert.NotNull(later);
        // The copy must keep the full 320x180 size and the Rgba16F format of the picture, not a
        // reduced version of it.
        Assert.Equal(new TargetDesc(320, 180, TextureFormat.Rgba16F, 32), ((TargetTexture)later!).Desc);
    }

    [Fact]
    public void The_highlight_blend_reads_the_grab_in_BlurRT1_and_copies_its_result_over_the_camera_colour()
    {
        using RenderScene scene = RenderScene.Recording();
        var blend = new BlendPPHackRenderPassFeature { Name = "Hack" };
        blend.setting.HighColor = new(0.5f, 0.25f, 0, 1);
        blend.setting.BlendPass = 0;
        scene.Install(new BlurGrabPass { Name = "Grab" }, blend);

        scene.RenderFrame();

        List<RecordedEvent> draws = scene.DrawsIn("Blend Mask Pass");
        Assert.Equal([$"Hidden/PPBlurMask/0 {RT1} -> {RT2}", $"Hidden/BlendPPHack/0 {RT2} -> {RT1}", $"{Copy} {RT1} -> {Cam}"], BlitTrace.Lines(scene, "Blend Mask Pass"));
        // The last draw of the grab pass writes the finished grab. Comparing that texture object
        // with the blend's first source shows that the very same target is read, which equal names
        // alone would not prove.
        TargetTexture grab = scene.DrawsIn("Blur Refraction Pass")[^1].Targets.Color0!;
        Assert.Same(grab, draws[0].Draw.Source);
        // The grab is half the 320x180 camera in each direction.
        Assert.Equal((160, 90), (grab.Width, grab.Height));
        // Index 1 is the Hidden/BlendPPHack draw, the second of the three blits, and the one that
        // must carry the colour set above.
        Assert.Equal(new Vector4(0.5f, 0.25f, 0, 1), draws[1].MaterialValues!.GetVector(ShaderIds.Get("_HighColor")));
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void Without_a_grab_the_highlight_blend_leaves_the_camera_colour_alone_and_warns_once()
    {
        using RenderScene scene = RenderScene.Recording();
        scene.Install(new BlendPPHackRenderPassFeature { Name = "Hack" });

        // Two frames are needed to tell a single warning from one repeated every frame.
        scene.RenderFrame(2);

        Assert.Empty(scene.DrawsIn("Blend Mask Pass"));
        Assert.Single(scene.Log.Texts, t => t.Contains("no screen grab", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(typeof(BlendPPHackRenderPassFeature), "Hidden/PPBlurMask", "Blend Mask Pass")]
    [InlineData(typeof(BlendPPRenderPassFeature), "Hidden/BlendPP", "After PP Pass")]
    [InlineData(typeof(MultiBloomRenderPassFeature), "Hidden/LuminanceGet", "Add Bloom Pass")]
    public void A_blend_missing_one_of_its_shaders_leaves_the_picture_alone_instead_of_copying_over_it(Type type, string missing, string pass)
    {
        // Declared before the scene so that it is disposed after it: the content root outlives the
        // engine that reads from it.
        using var content = new ShadersWithout(missing);
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera, content.Root);
        scene.Install(new BlurGrabPass { Name = "Grab" }, (RendererFeature)Activator.CreateInstance(type)!);

        scene.RenderFrame(2);

        // The pass must be absent altogether. If it ran without its material, a plain copy could
        // replace the camera colour.
        Assert.DoesNotContain($"Main Camera: {pass}", scene.CameraSteps());
        Assert.Contains($"Cannot create a material: shader '{missing}' is missing.", scene.Log.Texts);
        // Every logged text must name the missing shader, so no follow-on error from a half-built
        // feature is tolerated.
        Assert.All(scene.Log.Texts, t => Assert.Contains($"'{missing}'", t, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_after_rendering_blend_blurs_the_bright_parts_blends_them_and_copies_the_result_out(bool edgeOn, bool framework)
    {
        using RenderScene scene = RenderScene.Recording();
        // Width and height differ, so an offset divided by the wrong side would show up in the
        // values checked below.
        scene.Engine.Display.Resize(1080, 2400);
        var blend = new BlendPPRenderPassFeature { Name = "BlendPP" };
        blend.setting.EdgeOn = edgeOn;
        blend.setting.BlurAmount = new Vector2(3, 6);
        blend.setting.Intensity = 0.7f;
        // The second entry, EdgeDetectionInk, is the one expected in the trace, because the
        // feature's default MaterialType is index 1.
        blend.setting.EdgeDetection = [scene.World.FindMaterial("EdgeDetectionSoft")!, scene.World.FindMaterial("EdgeDetectionInk")!];
        var features = new List<RendererFeature> { new BlurGrabPass { Name = "Grab" } };
        if (framework)
        {
            // What the post-processing framework leaves after its after-rendering chain.
            features.Add(new PassFeature(CallbackPass.Recording("Framework", PipelineEvent.AfterRendering,
                (commands, frame) => commands.SetGlobalTexture("_AfterPostProcessTexture", frame.CameraColor))));
        }
        features.Add(blend);
        scene.Install([.. features]);

        scene.RenderFrame();

        var expected = new List<string>
        {
            $"Hidden/LuminanceGet/0 {Cam} -> {RT2}",
            $"{Blur} {RT2} -> {RT1}", $"{Blur} {RT1} -> {RT2}", $"{Blur} {RT2} -> {RT1}", $"{Blur} {RT1} -> {RT2}",
            $"Hidden/BlendPP/0 {RT2} -> {RT1}",
        };
        // Edges are drawn from _BlurRT1 into _BlurRT2 and copied back, so the final copy reads
        // _BlurRT1 whether edges are on or off.
        if (edgeOn)
            expected.AddRange([$"EdgeDetectionInk/0 {RT1} -> {RT2}", $"{Copy} {RT2} -> {RT1}"]);
        if (framework)
            expected.Add($"{Copy} {RT1} -> {Cam}");
        expected.Add($"{Copy} {RT1} -> {Cam}");
        List<TracedBlit> blits = BlitTrace.In(scene, "After PP Pass");
        Assert.Equal(expected, blits.Select(b => b.ToString()));
        // Skipping the luminance blit leaves the four blurs, alternating horizontal and vertical.
        // The second pair doubles the amount: 3 and 6 texels become 6 and 12, each divided by its
        // own side of the 1080x2400 display.
        Assert.Equal([new(3f / 1080, 0, 0, 0), new(0, 6f / 2400, 0, 0), new(6f / 1080, 0, 0, 0), new(0, 12f / 2400, 0, 0)], blits.Skip(1).Take(4).Select(b => b.Offsets));
        List<RecordedEvent> draws = scene.DrawsIn("After PP Pass");
        // The first six draws, from luminance to blend, all write targets of full display size.
        Assert.All(draws.Take(6), d => Assert.Equal((1080, 2400), (d.Targets.Color0!.Width, d.Targets.Color0.Height)));
        Assert.Equal(0.7f, draws[5].MaterialValues!.GetFloat(ShaderIds.Get("_LuminanceIntensity")));
        // Draw 6 exists as an edge draw only with edges on; without them that index is a plain
        // copy.
        if (edgeOn)
            Assert.Equal(new Vector4(1f / 1080, 1f / 2400, 0, 0), draws[6].MaterialValues!.GetVector(ShaderIds.Get("_SceneTexelSize")));
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void An_after_rendering_blend_without_its_edge_material_is_created_and_with_edges_on_warns_once_and_skips_them()
    {
        using RenderScene scene = RenderScene.Recording();
        var blend = new BlendPPRenderPassFeature { Name = "BlendPP" };
        blend.setting.EdgeOn = true;
        scene.Install(blend);

        scene.RenderFrame(2);

        // One luminance, four blurs, one blend and one copy make 7. Running the edge step would
        // add its draw and the copy back, giving 9.
        Assert.Equal(7, BlitTrace.In(scene, "After PP Pass").Count);
        Assert.Single(scene.Log.Texts, t => t.Contains("EdgeDetection has no material at MaterialType 1", StringComparison.Ordinal));
    }

    [Fact]
    public void The_multi_width_bloom_sums_the_four_blurs_in_a_cleared_BlurSum_and_releases_its_targets()
    {
        using RenderScene scene = RenderScene.Recording();
        var bloom = new MultiBloomRenderPassFeature { Name = "Bloom" };
        bloom.setting.BlurAmount = new Vector2(2, 4);
        bloom.setting.Intensity = 0.35f;
        // The after-rendering blend after the bloom at the same event: it finds the pair the bloom released.
        scene.Install(new BlurGrabPass { Name = "Grab" }, bloom, new BlendPPRenderPassFeature { Name = "BlendPP" });

        scene.RenderFrame();

        const string Add = "Hidden/MultiBlur/0";
        List<TracedBlit> blits = BlitTrace.In(scene, "Add Bloom Pass");
        // The two blur targets swap roles at each step, and each blur result is added to _BlurSum
        // before the next blur reads it. That gives 1 luminance, 4 blur and add pairs, 1 bloom
        // blend and 1 copy, 11 blits in all.
        Assert.Equal(
            [$"Hidden/LuminanceGet/0 {Cam} -> {RT1}",
             $"{Blur} {RT1} -> {RT2}", $"{Add} {RT2} -> {Sum}", $"{Blur} {RT2} -> {RT1}", $"{Add} {RT1} -> {Sum}",
             $"{Blur} {RT1} -> {RT2}", $"{Add} {RT2} -> {Sum}", $"{Blur} {RT2} -> {RT1}", $"{Add} {RT1} -> {Sum}",
             $"Hidden/AddBloom/0 {Sum} -> {RT1}", $"{Copy} {RT1} -> {Cam}"],
            blits.Select(b => b.ToString()));
        // The amount (2, 4) is used as it is for the first pair and doubled for the second, over
        // 320 across and 180 down.
        Assert.Equal([new(2f / 320, 0, 0, 0), new(0, 4f / 180, 0, 0), new(4f / 320, 0, 0, 0), new(0, 8f / 180, 0, 0)],
            blits.Where(b => b.Material == "Hidden/Blur").Select(b => b.Offsets));
        List<RecordedEvent> events = scene.EventsIn("Add Bloom Pass");
        int clear = events.FindIndex(e => e.Kind == RecordedEventKind.Clear);
        int firstSum = events.FindIndex(e => e.Kind == RecordedEventKind.Draw && e.Draw.Material.Name == "Hidden/MultiBlur");
        // The lower bound of 0 also rejects the -1 that FindIndex returns when nothing was
        // cleared. The clear has to precede the first add, or the sum would start from whatever
        // the target held before.
        Assert.InRange(clear, 0, firstSum);
        Assert.Same(events[firstSum].Targets.Color0, events[clear].Targets.Color0);
        Assert.True(events[clear].ClearColor);
        // Only the last three releases are compared, so the pass may release other temporaries
        // earlier.
        Assert.Equal(["release _BlurRT1", "release _BlurRT2", "release _BlurSum"],
            events.Where(e => e.Kind == RecordedEventKind.ReleaseTemporary).Select(e => e.ToString()).TakeLast(3));
        // The full 7 blits show that the later blend still works after the bloom has released the
        // shared names.
        Assert.Equal(7, BlitTrace.In(scene, "After PP Pass").Count);
        Assert.Empty(scene.Log.Texts);
    }
}
