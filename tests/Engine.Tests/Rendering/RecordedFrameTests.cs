/*
 * Checks that a recorded event holds the state at the moment its command ran, not the state left
 * at the end of the frame. The tests install passes in a recording RenderScene, render, and read
 * the events back through DrawsIn or Events. Work is queued in a CommandList and takes effect when
 * the list is executed. Passes made by CallbackPass.Recording are handed a list to fill, while a
 * plain CallbackPass receives the context and executes lists itself.
 */
using System.Numerics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Rendering;

/// <summary>What the recording device keeps of a frame: values as they were at each command, temporaries, format answers.</summary>
public sealed class RecordedFrameTests
{
    private static readonly int OffsetsId = ShaderIds.Get("offsets");
    /// <summary>
    /// Used as a material value in one test and as a compute shader value in another.
    /// </summary>
    private static readonly int StrengthId = ShaderIds.Get("_Strength");

    [Fact]
    public void Each_blit_carries_the_globals_keywords_and_material_values_it_was_drawn_with()
    {
        using RenderScene scene = RenderScene.Recording();
        // A material of the test's own, so its blits can be picked out of the recorded draws by
        // reference.
        Material effect = scene.World.CreateEngineMaterial("Hidden/Mirvo/Copy")!;
        scene.InstallPasses(new CallbackPass("Steps", PipelineEvent.BeforePostProcessing, (context, frame) =>
        {
            CommandList commands = CommandListPool.Get("Steps");
            // Takes the camera target's descriptor with the depth bits set to zero, which leaves a
            // colour-only scratch target.
            commands.GetTemporary(ShaderIds.Get("_Scratch"), frame.Target with { DepthBits = 0 });
            for (int step = 1; step <= 3; step++)
            {
                commands.SetGlobalVector(OffsetsId, new Vector4(step, 0, 0, 0));
                // On for step 2 only, which gives the expected false, true, false.
                if (step == 2)
                    commands.EnableKeyword("_STEP_TWO");
                if (step == 3)
                    commands.DisableKeyword("_STEP_TWO");
                commands.Blit(frame.CameraColor, TargetHandle.Named("_Scratch"), effect, 0);
                // Material values are read when the commands run, so each step runs before the next sets its own.
                effect.SetFloat(StrengthId, step * 10);
                context.Execute(commands);
                // Empties the list so that the next Execute does not run this step's commands
                // again.
                commands.Clear();
            }
            CommandListPool.Release(commands);
        }));

        scene.RenderFrame();

        List<RecordedEvent> blits = scene.DrawsIn("Steps").FindAll(e => e.Draw.Material == effect);
        Assert.Equal([1f, 2f, 3f], blits.Select(b => b.Globals!.GetVector(OffsetsId).X));
        Assert.Equal([false, true, false], blits.Select(b => b.GlobalKeywords!.IsEnabled("_STEP_TWO")));
        Assert.Equal([10f, 20f, 30f], blits.Select(b => b.MaterialValues!.GetFloat(StrengthId)));
        // The live globals hold only the last value, 3, while the snapshots above still tell 1, 2
        // and 3 apart.
        Assert.Equal(3f, scene.World.Globals.GetVector(OffsetsId).X);
    }

    /// <summary>
    /// With twelve draws these cases make 12, 36 and 480 global writes per frame.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(40)]
    public void Snapshots_stay_true_to_each_draw_however_many_values_change_between_draws(int changesPerDraw)
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        Material effect = scene.World.CreateEngineMaterial("Hidden/Mirvo/Copy")!;
        int gone = ShaderIds.Get("_Gone"), output = ShaderIds.Get("_ManyOut");
        scene.InstallPasses(CallbackPass.Recording("Many", PipelineEvent.AfterOpaques, (commands, frame) =>
        {
            commands.GetTemporary(gone, new TargetDesc(4, 4));
            commands.GetTemporary(output, new TargetDesc(4, 4));
            for (int draw = 0; draw < 12; draw++)
            {
                // The value names both its draw and its slot: draw 3, slot 2 gives 302. Slots stay
                // below 100, so no two pairs share a number.
                for (int c = 0; c < changesPerDraw; c++)
                    commands.SetGlobalFloat(ShaderIds.Get($"_Step{c}"), draw * 100 + c);
                // Released just before the seventh blit, so draws 0 to 5 see the texture and draws
                // 6 to 11 do not.
                if (draw == 6)
                    commands.ReleaseTemporary(gone);
                commands.Blit(frame.CameraColor, TargetHandle.FromId(output), effect, 0);
            }
        }));

        // The second frame starts with the first frame's values still set, for example 1100 in
        // _Step0, so draw 0 must show its own 0 and not the leftover.
        scene.RenderFrame(2);

        List<RecordedEvent> draws = scene.DrawsIn("Many");
        Assert.Equal(12, draws.Count);
        for (int draw = 0; draw < 12; draw++)
        {
            PropertySnapshot globals = draws[draw].Globals!;
            for (int c = 0; c < changesPerDraw; c++)
                Assert.Equal(draw * 100 + c, globals.GetFloat($"_Step{c}"));
            Assert.Equal(draw < 6, globals.GetTexture(gone) is not null);
        }
        // Every _Step value is already set at the first draw, so the released texture accounts for
        // the single entry that is missing at the last.
        Assert.Equal(draws[0].Globals!.Count - 1, draws[^1].Globals!.Count);
    }

    [Fact]
    public void A_dispatch_carries_the_shader_values_and_the_kernel_bindings_it_ran_with()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        // The kernel body is empty because only the recorded bindings matter. It is the shader's
        // one kernel and so has index 0 below.
        ComputeShader compute = scene.World.Shaders.ParseCompute("Steps.compute", """
            compute "Test/Steps"
            kernel "Step"
            layout(local_size_x = 1) in;
            void main() { }
            end
            """)!;
        var first = new TargetTexture("First", new TargetDesc(4, 4, RandomWrite: true));
        var second = new TargetTexture("Second", new TargetDesc(4, 4, RandomWrite: true));
        scene.InstallPasses(CallbackPass.Recording("Compute", PipelineEvent.AfterOpaques, (commands, _) =>
        {
            // Both dispatches go into one list and set the same names again. A record that pointed
            // at live values would show 2 and the second texture for both.
            commands.SetComputeFloat(compute, StrengthId, 1);
            commands.SetComputeTexture(compute, 0, ShaderIds.Get("Result"), first);
            commands.Dispatch(compute, 0, 1, 1, 1);
            commands.SetComputeFloat(compute, StrengthId, 2);
            commands.SetComputeTexture(compute, 0, ShaderIds.Get("Result"), second);
            commands.Dispatch(compute, 0, 2, 1, 1);
        }));

        scene.RenderFrame();

        List<RecordedEvent> dispatches = scene.Events.Where(e => e.Kind == RecordedEventKind.Dispatch).ToList();
        Assert.Equal([1f, 2f], dispatches.Select(d => d.ComputeValues!.GetFloat(StrengthId)));
        Assert.Equal([first, second], dispatches.Select(d => d.KernelValues!.GetTexture(ShaderIds.Get("Result"))));
        // The group counts differ, which confirms that the dispatches are listed in the order they
        // were queued.
        Assert.Equal([1, 2], dispatches.Select(d => d.GroupsX));
    }

    [Fact]
    public void Temporaries_are_recorded_with_name_and_descriptor_when_allocated_released_and_freed_at_camera_end()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        var small = new TargetDesc(8, 8, TextureFormat.Rgba16F);
        scene.InstallPasses(CallbackPass.Recording("Temps", PipelineEvent.AfterOpaques, (commands, _) =>
        {
            commands.GetTemporary(ShaderIds.Get("_Released"), small);
            // The pass does not release this one, so its release event can only come from the end
            // of the camera. The changed width gives 4x8.
            commands.GetTemporary(ShaderIds.Get("_Kept"), small with { Width = 4 });
            commands.ReleaseTemporary(ShaderIds.Get("_Released"));
        }));

        scene.RenderFrame();

        // The | binds tighter than &&, so the test reads as kind and (either prefix). Name is
        // therefore looked at only for allocation and release events, and the prefixes leave out
        // the pipeline's own temporaries.
        List<string> temporaries = scene.Events
            .Where(e => e.Kind is RecordedEventKind.AllocateTemporary or RecordedEventKind.ReleaseTemporary && e.Name!.StartsWith("_R", StringComparison.Ordinal) | e.Name!.StartsWith("_K", StringComparison.Ordinal))
            .Select(e => $"{e.Kind} {e.Name} {e.Desc.Width}x{e.Desc.Height} {e.Desc.Format}")
            .ToList();
        Assert.Equal(
        [
            "AllocateTemporary _Released 8x8 Rgba16F",
            "AllocateTemporary _Kept 4x8 Rgba16F",
            "ReleaseTemporary _Released 8x8 Rgba16F",
            "ReleaseTemporary _Kept 4x8 Rgba16F",
        ], temporaries);
        // The pipeline's own temporaries are recorded too; the filter above merely hid them.
        Assert.Contains(scene.Events, e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == "_CameraColorTexture");
    }

    [Fact]
    public void A_test_can_make_the_recording_device_refuse_a_format()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Empty);
        // Asks for both abilities before the override, so the refusal below is known to come from
        // it.
        Assert.True(scene.World.SupportsFormat(TextureFormat.R11G11B10F, FormatSupport.LinearFilter | FormatSupport.Render));

        // Replaces the answer for this one format: sampling stays, rendering goes, and Rgba16F is
        // not touched.
        scene.Recorder.SetFormatSupport(TextureFormat.R11G11B10F, FormatSupport.Sample);

        Assert.False(scene.World.SupportsFormat(TextureFormat.R11G11B10F, FormatSupport.Render));
        Assert.True(scene.World.SupportsFormat(TextureFormat.R11G11B10F, FormatSupport.Sample));
        Assert.True(scene.World.SupportsFormat(TextureFormat.Rgba16F, FormatSupport.Render));
    }

    [Fact]
    public void A_pass_learns_whether_a_name_is_allocated_for_the_camera_with_its_descriptor()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        int made = ShaderIds.Get("_MadeEarlier");
        var answers = new List<string>();
        // Must be called while a pass runs, because the answer depends on what has been allocated
        // by then.
        void Ask(RenderContext context) =>
            answers.Add(context.TryGetTemporary(made, out TargetDesc desc) ? $"{desc.Width}x{desc.Height}" : "no");
        PassFeature feature = scene.InstallPasses(
            new CallbackPass("Before", PipelineEvent.AfterPrePasses, (context, _) => Ask(context)),
            CallbackPass.Recording("Makes", PipelineEvent.AfterOpaques, (commands, _) => commands.GetTemporary(made, new TargetDesc(12, 6))),
            new CallbackPass("After", PipelineEvent.AfterSkybox, (context, _) => Ask(context)),
            CallbackPass.Recording("Releases", PipelineEvent.AfterTransparents, (commands, _) => commands.ReleaseTemporary(made)),
            new CallbackPass("Released", PipelineEvent.AfterRendering, (context, _) => Ask(context)));

        scene.RenderFrame(2);

        // Three questions per frame over two frames: before the allocation, while it lives, and
        // after its release.
        Assert.Equal(["no", "12x6", "no", "no", "12x6", "no"], answers);
        Assert.Same(scene.World, feature.World);
    }
}
