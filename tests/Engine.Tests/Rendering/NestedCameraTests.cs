/*
 * Checks that rendering one camera in the middle of another leaves the outer camera's draws,
 * targets and global matrices as they should be. One test nests from a camera-begin listener and
 * the other from inside a pass. Both disable the inner camera, so that it renders through the
 * explicit RenderCamera call, and compare the outer camera's view matrix with the global value
 * seen afterwards.
 */
using System.Numerics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Rendering;

public sealed class NestedCameraTests
{
    [Fact]
    public void A_camera_rendered_from_a_camera_begin_listener_leaves_the_outer_camera_intact()
    {
        using var scene = new RecordingScene();
        Camera main = scene.AddCamera("Main", new Vector3(0, 0, -5), main: true);
        Camera mirror = scene.AddCamera("Mirror", new Vector3(0, 0, -5));
        mirror.Enabled = false;
        // The masks are complements: the mirror sees layer 4 alone and the main camera sees
        // everything else. Each box is therefore drawn by one camera, and its name tells which.
        mirror.CullingMask = 1 << 4;
        mirror.TargetTexture = new TargetTexture("Mirror target", new TargetDesc(64, 32));
        scene.AddBox("Seen by main", Vector3.Zero);
        scene.AddBox("Seen by mirror", new Vector3(1, 0, 0), layer: 4);
        main.CullingMask = ~(1 << 4);
        scene.World.CameraBegin.Add(begin =>
        {
            // Without this check, a begin raised for the mirror would render the mirror again from
            // within itself.
            if (begin.Camera == main)
                begin.Context.World.RenderCamera(mirror);
        });
        Matrix4x4 outerView = default;
        PassFeature.Install(scene.Pipeline, new CallbackPass("Check", PipelineEvent.PostProcessing, (_, frame) =>
        {
            if (frame.Camera == main)
                outerView = scene.World.Globals.GetMatrix(ShaderIds.Get("_WorldToView"));
        }));

        scene.RenderFrame();

        // The entries without a colon name the cameras. Mirror comes first because it renders
        // completely while Main is still beginning.
        Assert.Equal(["Mirror", "Main"], scene.CameraSteps().Where(s => !s.Contains(':', StringComparison.Ordinal)));
        Assert.Equal(["Seen by mirror", "Seen by main"], scene.DrawnObjects("Opaques"));
        // The main camera's draws went into its own colour target, not the mirror's.
        RecordedEvent mainDraw = scene.Device.Events.Single(e => e.Kind == RecordedEventKind.Draw && e.Draw.Drawer?.Name == "Seen by main");
        // The mirror's target is 64 wide, so a width of 320 shows that the outer target was bound
        // again.
        Assert.Equal(320, mainDraw.Targets.Color0!.Width);
        Assert.Equal(main.WorldToView, outerView);
        Assert.Contains(scene.Device.Events, e => e.Kind == RecordedEventKind.BindTargets && e.Targets.Color0 == mirror.TargetTexture);
    }

    [Fact]
    public void A_camera_rendered_inside_a_pass_gets_the_outer_globals_put_back()
    {
        using var scene = new RecordingScene();
        Camera main = scene.AddCamera("Main", new Vector3(0, 0, -5));
        Camera other = scene.AddCamera("Other", new Vector3(10, 3, 0));
        other.Enabled = false;
        int viewId = ShaderIds.Get("_WorldToView");
        Matrix4x4 afterNested = default;
        // The offsets 50 and 60 place the reading pass after the nesting one within the same
        // stage.
        PassFeature.Install(scene.Pipeline,
            new CallbackPass("Nests", PipelineEvent.AfterOpaques + 50, (context, frame) =>
            {
                if (frame.Camera == main)
                    context.World.RenderCamera(other);
            }),
            new CallbackPass("Reads", PipelineEvent.AfterOpaques + 60, (_, frame) =>
            {
                if (frame.Camera == main)
                    afterNested = scene.World.Globals.GetMatrix(viewId);
            }));

        scene.RenderFrame();

        // The other camera stands elsewhere, so its matrix would not match if it were left in the
        // globals.
        Assert.Equal(main.WorldToView, afterNested);
        // Proves that the nested camera did render, without which the matrix check would pass
        // trivially.
        Assert.Contains(scene.Device.Events, e => e.Kind == RecordedEventKind.PushGroup && e.Name == "Other");
    }
}
