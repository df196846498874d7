/*
 * Renders whole frames on a recording device and checks in which order cameras, stages and passes
 * run, and what survives when one of them throws. A test builds a RecordingScene, adds cameras,
 * installs CallbackPass objects through PassFeature, and only then calls RenderFrame, because the
 * passes have to be in place before the frame that runs them. Results are read back from the
 * scene: CameraSteps gives group names, Device.Events the recorded commands and Log.Texts the
 * reported failures. In CameraSteps a camera's own entry is its bare name and a step inside it is
 * "camera: group".
 */
using System.Numerics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Rendering;

public sealed class PipelineOrderTests
{
    [Fact]
    public void Camera_runs_its_stages_in_order_with_passes_before_the_stage_their_event_reaches()
    {
        using var scene = new RecordingScene();
        // AddCamera on this scene turns post-processing off, so it is switched on here to get the
        // "Post-processing" step that P550 has to precede.
        scene.AddCamera("Cam", new Vector3(0, 0, -5)).PostProcessing = true;
        // Installed out of event order on purpose, so the expected list shows sorting by event.
        // P300 and P300b share an event and must keep the order in which they were installed.
        PassFeature.Install(scene.Pipeline,
            new CallbackPass("P1000", PipelineEvent.AfterRendering), new CallbackPass("P300", PipelineEvent.AfterOpaques), new CallbackPass("P550", PipelineEvent.BeforePostProcessing),
            new CallbackPass("P250", PipelineEvent.BeforeOpaques), new CallbackPass("P300b", PipelineEvent.AfterOpaques), new CallbackPass("P450", PipelineEvent.BeforeTransparents));

        scene.RenderFrame();

        Assert.Equal(
            ["Cam", "Cam: Camera Setup", "Cam: P250", "Cam: Opaques", "Cam: P300", "Cam: P300b", "Cam: Skybox", "Cam: Camera Textures",
             "Cam: P450", "Cam: Transparents", "Cam: P550", "Cam: Post-processing", "Cam: P1000", "Cam: Present"],
            scene.CameraSteps().Where(s => !s.EndsWith("Camera Cleanup", StringComparison.Ordinal)));
    }

    [Fact]
    public void Cameras_render_in_depth_order_and_a_camera_without_pixels_is_skipped()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Late", Vector3.Zero, depth: 5);
        scene.AddCamera("Early", Vector3.Zero, depth: -1);
        // A 0x0 target has no pixels. With depth 0 this camera would come between "Early" and
        // "Late" if it were drawn.
        scene.AddCamera("Empty", Vector3.Zero, depth: 0).TargetTexture = new TargetTexture("none", new TargetDesc(0, 0));
        scene.AddCamera("Same depth as early, enabled later", Vector3.Zero, depth: -1);

        scene.RenderFrame();

        // Entries without a colon are the cameras themselves. The two cameras at depth -1 keep the
        // order in which they were added.
        Assert.Equal(["Early", "Same depth as early, enabled later", "Late"], scene.CameraSteps().Where(s => !s.Contains(':', StringComparison.Ordinal)));
    }

    [Fact]
    public void Camera_set_up_and_clean_up_run_on_every_pass_and_leftover_temporaries_are_freed()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        int kept = ShaderIds.Get("_TestKept");
        TargetTexture? seen = null;
        var setups = 0;
        var cleanups = 0;
        // The allocation is made in Setup and this pass does not release it, so freeing it is left
        // to the end of the camera.
        var first = new CallbackPass("Allocates", PipelineEvent.AfterPrePasses, (context, frame) => { }) { Setup = c => { setups++; c.GetTemporary(kept, new TargetDesc(8, 8)); }, Cleanup = _ => cleanups++ };
        // Runs at a later event than the allocating pass, so the name is already bound when the
        // globals are read.
        var second = new CallbackPass("Reads", PipelineEvent.AfterRendering - 100, (context, frame) => seen = scene.World.Globals.GetTexture(kept) as TargetTexture) { Setup = _ => setups++, Cleanup = _ => cleanups++ };
        PassFeature.Install(scene.Pipeline, first, second);

        scene.RenderFrame();
        // Kept apart because the second frame overwrites seen.
        TargetTexture firstFrame = seen!;
        scene.RenderFrame();

        // Two passes over two frames give 2 x 2 = 4 calls.
        Assert.Equal(4, setups);
        Assert.Equal(4, cleanups);
        Assert.NotNull(seen);
        // Freed at the end of the first camera, so the second frame's allocation reuses it from the pool.
        Assert.Same(firstFrame, seen);
    }

    [Fact]
    public void A_failing_pass_is_logged_and_the_camera_still_presents()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        PassFeature.Install(scene.Pipeline, new CallbackPass("Throws", PipelineEvent.AfterOpaques, (_, _) => throw new InvalidOperationException("broken pass")));

        scene.RenderFrame();

        Assert.Contains(scene.Log.Texts, t => t.Contains("broken pass", StringComparison.Ordinal));
        Assert.Contains("Cam: Present", scene.CameraSteps());
        // The step name alone shows only that the group was opened; a draw into the window shows
        // that something was presented.
        Assert.Contains(scene.Device.Events, e => e.Kind == RecordedEventKind.Draw && e.Targets.Window);
    }

    [Theory]
    [InlineData("set-up")]
    [InlineData("execute")]
    [InlineData("clean-up")]
    public void A_pass_failing_every_frame_is_reported_once_per_exception_type_while_the_camera_and_other_passes_draw_on(string step)
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        // The passes capture this variable, not its value, so assigning a new delegate later
        // changes what the installed pass throws.
        Func<Exception> failure = () => new InvalidOperationException("broken pass");
        var healthy = 0;
        // Each arm throws from a different callback of the same pass; the log and the other pass
        // must behave alike in all three cases.
        var failing = step switch
        {
            "set-up" => new CallbackPass("Fails", PipelineEvent.AfterOpaques) { Setup = _ => throw failure() },
            "execute" => new CallbackPass("Fails", PipelineEvent.AfterOpaques, (_, _) => throw failure()),
            _ => new CallbackPass("Fails", PipelineEvent.AfterOpaques) { Cleanup = _ => throw failure() },
        };
        PassFeature.Install(scene.Pipeline, failing, new CallbackPass("Healthy", PipelineEvent.AfterTransparents, (_, _) => healthy++));

        for (int i = 0; i < 3; i++)
            scene.RenderFrame();

        // Three frames fail in the same way, yet the log holds one entry.
        Assert.Contains("broken pass", Assert.Single(scene.Log.Texts), StringComparison.Ordinal);
        Assert.Equal(3, healthy);
        Assert.Contains("Cam: Present", scene.CameraSteps());
        Assert.Contains(scene.Device.Events, e => e.Kind == RecordedEventKind.Draw && e.Targets.Window);

        // A new exception type earns one more entry over two frames. Going back to the first type
        // with another message adds none, so reports are told apart by type and not by text.
        failure = () => new ArgumentException("other failure");
        scene.RenderFrame();
        scene.RenderFrame();
        failure = () => new InvalidOperationException("broken pass again");
        scene.RenderFrame();

        Assert.Equal(2, scene.Log.Texts.Count);
        Assert.Contains("other failure", scene.Log.Texts[1], StringComparison.Ordinal);
        // Three frames before the switch and three after it: the healthy pass missed none of them.
        Assert.Equal(6, healthy);
    }

    [Fact]
    public void A_stage_that_fails_closes_its_device_group_so_groups_stay_balanced()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        // The missing shader makes the stage that draws this box fail after its group was opened.
        scene.AddBox("Broken", Vector3.Zero).Material!.Shader = null!;

        scene.RenderFrame();

        // Shows that a stage really failed; without that, balanced groups would prove nothing.
        Assert.NotEmpty(scene.Log.Texts);
        Assert.Equal(scene.Device.Events.Count(e => e.Kind == RecordedEventKind.PushGroup),
            scene.Device.Events.Count(e => e.Kind == RecordedEventKind.PopGroup));
    }
}
