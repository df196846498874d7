/*
 * Renders one camera on a recording device and inspects the recorded events of each pass: draws,
 * target bindings, copies and allocations. The first tests look at where the post-processing curve
 * is drawn, which depends on whether a pass follows it. The others record a MoveTemporary into the
 * camera colour and check the bound targets, the global texture names and the number of draws
 * afterwards. Passes are installed before RenderFrame, and global names are read inside a later
 * pass of the same frame, while they still stand for that frame's targets.
 */
using System.Numerics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Rendering;

/// <summary>
/// What full-screen work a camera costs on the recording device: the engine's post-processing draws
/// once and never copies, it shares the present's pass when nothing runs after it, and a temporary
/// moved into another trades targets instead of copying.
/// </summary>
public sealed class FullScreenPassTests
{
    /// <summary>
    /// One material serves both post-processing and the present, so the tests tell the kinds of
    /// work apart by pass index: 0 draws the curve alone, 1 the encode alone, 2 both for the
    /// window.
    /// </summary>
    private const string Final = "Hidden/Mirvo/Final";
    /// <summary>
    /// The name has to match the strings given to Allocated and Global below, which look the same
    /// temporary up by name.
    /// </summary>
    private static readonly int TempId = ShaderIds.Get("_TestMoved");
    private static readonly int AliasId = ShaderIds.Get("_TestAlias");

    [Fact]
    public void Post_processing_with_a_pass_after_it_draws_the_curve_once_into_the_target_that_becomes_the_camera_colour()
    {
        using RenderScene scene = Scene(postProcessing: true);
        // Being scheduled after rendering is enough: the pass needs the finished image in the
        // camera colour, so the curve cannot wait for the present.
        scene.InstallPasses(new CallbackPass("After", PipelineEvent.AfterRendering));

        scene.RenderFrame();

        RecordedEvent curve = Assert.Single(scene.DrawsIn("Post-processing"));
        Assert.Equal((Final, 0), (curve.Draw.Material.Name, curve.Draw.Pass));
        RecordedEvent present = Assert.Single(scene.DrawsIn("Present"));
        Assert.Equal(1, present.Draw.Pass);
        // The present reads the very target the curve was drawn into, so no copy back into an
        // older camera colour took place.
        Assert.Same(curve.Targets.Color0, present.Draw.Source);
        Assert.DoesNotContain(scene.Events, e => e.Kind is RecordedEventKind.CopyColor or RecordedEventKind.CopyDepth);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void Post_processing_with_nothing_after_it_is_drawn_by_the_present_in_the_same_pass(bool targetTexture, int pass)
    {
        using RenderScene scene = Scene(postProcessing: true);
        // With a target texture the camera's output does not go to the window, so pass 0 is
        // expected, which leaves out the encode; the window case expects pass 2.
        TargetTexture? target = targetTexture ? scene.Camera!.TargetTexture = new TargetTexture("Target", new TargetDesc(64, 32, TextureFormat.Rgba16F)) : null;
        // A pass ahead of post-processing does not stop the curve from being merged into the
        // present; only a later one does.
        scene.InstallPasses(new CallbackPass("Before", PipelineEvent.BeforePostProcessing));

        scene.RenderFrame();

        Assert.Empty(scene.DrawsIn("Post-processing"));
        RecordedEvent present = Assert.Single(scene.DrawsIn("Present"));
        Assert.Equal((Final, pass), (present.Draw.Material.Name, present.Draw.Pass));
        Assert.Equal(target is null, present.Targets.Window);
        // In the window case both sides are null: the window is bound through its own flag and not
        // as a colour texture.
        Assert.Same(target, present.Targets.Color0);
    }

    [Fact]
    public void A_camera_without_post_processing_presents_with_the_encode_alone()
    {
        using RenderScene scene = Scene(postProcessing: false);

        scene.RenderFrame();

        Assert.Empty(scene.DrawsIn("Post-processing"));
        Assert.Equal(1, Assert.Single(scene.DrawsIn("Present")).Draw.Pass);
    }

    [Fact]
    public void A_move_hands_the_temporary_s_target_to_the_camera_colour_and_every_name_follows_the_image()
    {
        using RenderScene scene = Scene(postProcessing: false);
        Material material = new(scene.World.Shaders.Find("Mirvo/Unlit")!);
        var seen = new Dictionary<string, Texture?>();
        scene.InstallPasses(
            CallbackPass.Recording("Move", PipelineEvent.AfterRendering, (commands, frame) =>
            {
                // A second name for the camera colour, set before the move. It has to show the
                // moved image afterwards, although the move never mentions it.
                commands.SetGlobalTexture(AliasId, frame.CameraColor);
                // Apart from depth, which the temporary goes without, it has the description of
                // the camera target; targets of different descriptions cannot be traded.
                commands.GetTemporary(TempId, frame.Target with { DepthBits = 0 });
                commands.Blit(frame.CameraColor, TargetHandle.FromId(TempId));
                commands.SetRenderTarget(frame.CameraColor);
                commands.MoveTemporary(TargetHandle.FromId(TempId), frame.CameraColor);
                // Drawn without binding again: what was bound follows the move.
                commands.DrawMesh(BuiltinMeshes.Cube, Matrix4x4.Identity, material);
            }),
            new CallbackPass("Read", PipelineEvent.AfterRendering, (context, frame) =>
            {
                CommandList commands = CommandListPool.Get();
                // Asks for the same description right after the move. If the move gave the former
                // camera colour back to the pool, this request receives it.
                commands.GetTemporary(ShaderIds.Get("_TestReuse"), frame.Target with { DepthBits = 0 });
                context.Execute(commands);
                CommandListPool.Release(commands);
                foreach (string name in (string[])["_CameraColorTexture", "_TestAlias", "_TestMoved", "_TestReuse"])
                    seen[name] = scene.Global(name);
            }));

        scene.RenderFrame();

        TargetTexture former = scene.Events.First(e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == "_CameraColorTexture").Source!;
        TargetTexture moved = scene.Allocated("_TestMoved")!;
        List<RecordedEvent> draws = scene.DrawsIn("Move");
        // The blit and the cube. A move that copied would add a third draw.
        Assert.Equal(2, draws.Count);
        Assert.Same(moved, draws[1].Targets.Color0);
        Assert.Same(moved, seen["_CameraColorTexture"]);
        Assert.Same(moved, seen["_TestAlias"]);
        // The move ends the temporary's life under its own name; the target lives on as the camera
        // colour.
        Assert.Null(seen["_TestMoved"]);
        Assert.Same(former, seen["_TestReuse"]);
        Assert.Same(moved, Assert.Single(scene.DrawsIn("Present")).Draw.Source);
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void A_move_into_a_target_bound_without_loading_binds_the_moved_image_to_be_drawn_over()
    {
        using RenderScene scene = Scene(postProcessing: false);
        Material material = new(scene.World.Shaders.Find("Mirvo/Unlit")!);
        scene.InstallPasses(CallbackPass.Recording("Move", PipelineEvent.AfterRendering, (commands, frame) =>
        {
            commands.GetTemporary(TempId, frame.Target with { DepthBits = 0 });
            commands.Blit(frame.CameraColor, TargetHandle.FromId(TempId));
            // The camera colour's own contents are not needed: the move replaces them.
            commands.SetRenderTarget(frame.CameraColor, LoadAction.DontCare, StoreAction.Store, LoadAction.DontCare, StoreAction.DontCare);
            // The cube is drawn next without a new SetRenderTarget, so the move has to renew the
            // binding by itself.
            commands.MoveTemporary(TargetHandle.FromId(TempId), frame.CameraColor);
            commands.DrawMesh(BuiltinMeshes.Cube, Matrix4x4.Identity, material);
        }));

        scene.RenderFrame();

        List<RecordedEvent> events = scene.EventsIn("Move");
        // The last binding before the cube is the one the cube is drawn with. If no mesh draw was
        // recorded, FindIndex gives -1 and the slice throws, which fails the test as well.
        RecordedEvent rebind = events[..events.FindIndex(e => e.Kind == RecordedEventKind.Draw && e.Draw.Kind == DrawKind.Mesh)].Last(e => e.Kind == RecordedEventKind.BindTargets);
        Assert.Same(scene.Allocated("_TestMoved"), rebind.Targets.Color0);
        // The earlier DontCare was meant for contents that are now gone. Carried over to the moved
        // image, it would allow the device to drop what the blit has just written.
        Assert.Equal(LoadAction.Load, rebind.Targets.ColorLoad);
    }

    [Fact]
    public void A_move_between_targets_of_different_descriptors_is_a_plain_copy_and_the_release()
    {
        using RenderScene scene = Scene(postProcessing: false);
        Texture? left = null;
        scene.InstallPasses(
            CallbackPass.Recording("Move", PipelineEvent.AfterRendering, (commands, frame) =>
            {
                // Half the width makes the two descriptions differ, so trading the targets would
                // change the size of the camera colour.
                commands.GetTemporary(TempId, frame.Target with { Width = frame.Target.Width / 2, DepthBits = 0 });
                commands.MoveTemporary(TargetHandle.FromId(TempId), frame.CameraColor);
            }),
            new CallbackPass("Read", PipelineEvent.AfterRendering, (context, frame) => left = scene.Global("_TestMoved")));

        scene.RenderFrame();

        RecordedEvent copy = Assert.Single(scene.DrawsIn("Move"));
        Assert.Equal("Hidden/Mirvo/Copy", copy.Draw.Material.Name);
        Assert.Same(scene.Allocated("_TestMoved"), copy.Draw.Source);
        Assert.Same(scene.Allocated("_CameraColorTexture"), copy.Targets.Color0);
        // Even when it copies, the move releases the temporary, so callers can treat both outcomes
        // alike.
        Assert.Null(left);
    }

    /// <summary>
    /// Builds a scene with one camera on the recording device; the caller owns it and disposes it.
    /// </summary>
    private static RenderScene Scene(bool postProcessing)
    {
        RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        scene.Camera!.PostProcessing = postProcessing;
        return scene;
    }
}
