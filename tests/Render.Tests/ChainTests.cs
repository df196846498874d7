/*
 * Checks how a chain of custom post-process renderers passes the image along, and what happens
 * when one of them throws. Each test installs a number of probe renderers in a scene, renders
 * whole frames, then compares the probe's own steps with the draws and texture allocations the
 * device recorded. The probe's settings and steps and the log carry over between frames, so a test
 * that renders again has to reset what it will count.
 */
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because command
/// lists come from a static pool.
/// </summary>
[Collection(PooledListCollection.Name)]
public sealed class ChainTests
{
    /// <summary>
    /// These must be constants, as the InlineData strings are built from them and attribute
    /// arguments have to be known at compile time.
    /// </summary>
    private const string Cam = "_CameraColorTexture", I0 = "_IntermediateRT0", I1 = "_IntermediateRT1";
    private const string PassGroup = "Custom PostProcess after PostProcess";

    /// <summary>
    /// One renderer that would read and write the camera colour draws into an intermediate, which
    /// then becomes the camera colour; with another source it draws straight to the destination.
    /// Two renderers need one intermediate. From three on, two are used in turn, so four renderers
    /// still need only two.
    /// </summary>
    [Theory]
    [InlineData(1, true, $"{Cam} -> {I0}", true, 1)]
    [InlineData(1, false, $"_Other -> {Cam}", false, 0)]
    [InlineData(2, true, $"{Cam} -> {I0}|{I0} -> {Cam}", false, 1)]
    [InlineData(2, false, $"_Other -> {I0}|{I0} -> {Cam}", false, 1)]
    [InlineData(3, true, $"{Cam} -> {I0}|{I0} -> {I1}|{I1} -> {Cam}", false, 2)]
    [InlineData(3, false, $"_Other -> {I0}|{I0} -> {I1}|{I1} -> {Cam}", false, 2)]
    [InlineData(4, true, $"{Cam} -> {I0}|{I0} -> {I1}|{I1} -> {I0}|{I0} -> {Cam}", false, 2)]
    [InlineData(4, false, $"_Other -> {I0}|{I0} -> {I1}|{I1} -> {I0}|{I0} -> {Cam}", false, 2)]
    public void Active_renderers_chain_from_the_source_through_the_intermediates_into_the_destination(
        int count, bool inPlace, string chain, bool moved, int intermediates)
    {
        using var scene = new PostProcessScene();
        scene.AddCamera();
        int other = ShaderIds.Get("_Other");
        var probes = new List<Texture?>();
        var features = new List<RendererFeature>();
        if (!inPlace)
        {
            // The camera colour read again at execution differs from the source stored at enqueueing.
            features.Add(new PassFeature(new CallbackPass("Fill other", PipelineEvent.AfterRendering - 100, (context, frame) =>
            {
                CommandList commands = CommandListPool.Get();
                // Depth is dropped because _Other only carries colour from the camera to the
                // chain.
                commands.GetTemporary(other, frame.Target with { DepthBits = 0 });
                commands.Blit(frame.CameraColor, TargetHandle.FromId(other));
                context.Execute(commands);
                CommandListPool.Release(commands);
            })));
            // Makes _Other the pass's source while the camera colour stays its destination, so the
            // chain no longer reads what it writes.
            features.Add(new PassFeature((renderer, frame) =>
                scene.Feature.PassAt(CustomPostProcessInjectionPoint.AfterPostProcess)!.Setup(TargetHandle.FromId(other), frame.CameraColor)));
        }
        // Released intermediates are free again: temporaries of their descriptor taken right after get them.
        features.Add(new PassFeature(new CallbackPass("Take free targets", PipelineEvent.AfterRendering, (context, frame) =>
        {
            CommandList commands = CommandListPool.Get();
            // Three temporaries outnumber the two intermediates a chain can hold. Their descriptor
            // must equal that of the intermediates, or the pool would not hand those textures out
            // again.
            for (int i = 0; i < 3; i++)
                commands.GetTemporary(ShaderIds.Get($"_Probe{i}"), frame.Target with { DepthBits = 0, Samples = 1 });
            context.Execute(commands);
            CommandListPool.Release(commands);
            // Read after Execute, since recorded commands take their temporaries only when they
            // run.
            for (int i = 0; i < 3; i++)
                probes.Add(scene.Global($"_Probe{i}"));
        })));
        scene.Install(Enumerable.Repeat(PostProcessScene.ProbeName, count), [.. features]);

        scene.RenderFrame();

        // A step starts with "render " and one more word. The search from index 7 finds the space
        // after that word, and the rest is the "from -> to" part.
        Assert.Equal(chain.Split('|'), scene.Probe.Steps.Where(s => s.StartsWith("render", StringComparison.Ordinal)).Select(s => s[(s.IndexOf(' ', 7) + 1)..]));
        List<RecordedEvent> draws = scene.DrawsIn(PassGroup);
        Texture? cameraColor = scene.Scene.Allocated(Cam), first = scene.Scene.Allocated(I0), second = scene.Scene.Allocated(I1);
        List<RecordedEvent> cameraColors = scene.Scene.Events.Where(e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == Cam).ToList();
        // When an intermediate becomes the camera colour, it is recorded as a further allocation
        // under that name, so the last event but one holds the former target.
        Texture? formerCameraColor = cameraColors.Count > 1 ? cameraColors[^2].Source : null;
        Assert.Equal(intermediates, (first is null ? 0 : 1) + (second is null ? 0 : 1));
        Assert.Equal(intermediates > 1, second is not null);
        foreach (Texture? intermediate in new[] { first, second }.Where(t => t is not null))
        {
            var desc = ((TargetTexture)intermediate!).Desc;
            Assert.Equal((1, 0), (desc.Samples, desc.DepthBits));
        }
        // Every renderer draws once: a chain that reads and writes the camera colour ends with its
        // intermediate becoming the camera colour, whose former target is then free.
        Assert.Equal(count, draws.Count);
        RecordedEvent last = draws[^1];
        Assert.Equal("Probe", last.Draw.Material.Name);
        // Whether or not the target moved, the last draw must land in the texture that is the
        // camera colour at the end of the frame.
        Assert.Same(cameraColor, last.Targets.Color0);
        Assert.Equal(moved, ReferenceEquals(first, cameraColor));
        // After a move the intermediate is in use as the camera colour, so the former target must
        // be free instead. Otherwise the intermediates themselves must be, and with none the loop
        // checks nothing.
        foreach (Texture? free in moved ? [formerCameraColor] : new[] { first, second }.Where(t => t is not null))
            Assert.Contains(free, probes);
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void A_failing_renderer_drops_the_chain_returns_its_list_and_leaves_the_next_frame_whole()
    {
        using var scene = new PostProcessScene();
        scene.AddCamera();
        scene.Install(Enumerable.Repeat(PostProcessScene.ProbeName, 3));
        // Ordinals count from 0, so the third renderer throws after two have recorded their work.
        // None of their draws may reach the device.
        scene.Probe.ThrowIn = 2;

        scene.RenderFrame();

        Assert.Contains(scene.Log.Texts, t => t.Contains("probe failure", StringComparison.Ordinal));
        Assert.Empty(scene.DrawsIn(PassGroup));
        // An empty list shows that the recorded commands were cleared although the renderer threw.
        Assert.Equal(0, scene.Probe.LastList!.Count);
        scene.Log.Clear();
        // -1 matches no renderer, so the whole chain runs again.
        scene.Probe.ThrowIn = -1;
        scene.Probe.Steps.Clear();

        scene.RenderFrame();

        Assert.Equal(3, scene.DrawsIn(PassGroup).Count);
        Assert.Equal(3, scene.Probe.Steps.Count(s => s.StartsWith("render", StringComparison.Ordinal)));
        Assert.Empty(scene.Log.Texts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_renderer_failing_every_frame_is_reported_once_per_renderer_while_the_camera_and_later_passes_draw_on(bool inInitialize)
    {
        using var scene = new PostProcessScene();
        scene.AddCamera();
        var later = 0;
        scene.Install(Enumerable.Repeat(PostProcessScene.ProbeName, 2), new PassFeature(new CallbackPass("Later", PipelineEvent.AfterRendering, (_, _) => later++)));
        // Sends the failure to Initialize or to rendering, so both cases of the theory share the
        // steps below.
        void FailIn(int ordinal)
        {
            if (inInitialize)
                scene.Probe.ThrowInInitialize = ordinal;
            else
                scene.Probe.ThrowIn = ordinal;
        }
        FailIn(0);

        for (int i = 0; i < 3; i++)
            scene.RenderFrame();

        // Three failing frames leave one message, while the later pass has run in each of them.
        Assert.Contains("probe failure", Assert.Single(scene.Log.Texts), StringComparison.Ordinal);
        Assert.Equal(3, later);
        Assert.Empty(scene.DrawsIn(PassGroup));
        // A draw to the window shows that the camera's image was still presented.
        Assert.Contains(scene.Device.Events, e => e.Kind == RecordedEventKind.Draw && e.Targets.Window);

        // The other renderer failing alike is a failure of its own.
        scene.Probe.Inactive.Add(0);
        // Renderer 0 is now inactive, so the new failure can only come from renderer 1. Its two
        // frames add one message, making 2, and bring the later pass to 3 + 2 = 5 runs.
        FailIn(1);
        scene.RenderFrame();
        scene.RenderFrame();

        Assert.Equal(2, scene.Log.Texts.Count(t => t.Contains("probe failure", StringComparison.Ordinal)));
        // Equal to the count above, so nothing but the two probe failures was logged.
        Assert.Equal(2, scene.Log.Texts.Count);
        Assert.Equal(5, later);
    }
}
