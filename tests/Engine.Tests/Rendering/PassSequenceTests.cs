/*
 * Checks how the pipeline drives its passes over a frame: call order, targets and clears, input
 * copies, volume blending, pooled resources, profiling groups and timings. Most tests build a
 * RecordingScene, install a LoggingPass or CallbackPass, render, and then inspect the device's
 * recorded events, the log or the pools. EventsInGroup narrows the events to those of one pass by
 * its profiling group. Tests of once-only reports render two frames, so that a repeated message
 * would show. Two table-driven tests cover colour conversion and format support without rendering.
 */
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;
using Mirvo.Engine.Tests.Volumes;
using Mirvo.Engine.Volumes;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Rendering;

public sealed class PassSequenceTests
{
    [Fact]
    public void Every_pass_is_set_up_in_event_order_before_any_executes_and_cleaned_up_after_the_last()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        var calls = new List<string>();
        var late = new LoggingPass("Late", 900, calls);
        var early = new LoggingPass("Early", PipelineEvent.AfterPrePasses, calls);
        // Late is installed first, so the expected order can come only from sorting by event and
        // not from the order of installation.
        PassFeature.Install(scene.Pipeline, late, early);

        scene.RenderFrame();

        // Set-up runs for both passes first, configure and execute then run in pairs pass by pass,
        // and clean-up waits until both have executed.
        Assert.Equal(
            ["setup Early", "setup Late", "configure Early", "execute Early", "configure Late", "execute Late", "cleanup Early", "cleanup Late"],
            calls);
    }

    [Fact]
    public void Targets_configured_at_camera_set_up_are_bound_with_the_clears_asked_for_at_configure()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        int maskId = ShaderIds.Get("_TestMask");
        var pass = new LoggingPass("Mrt", PipelineEvent.AfterOpaques, [])
        {
            OnSetup = (p, commands, frame) =>
            {
                // The mask copies the camera target's description but has no depth of its own,
                // since the pass binds the camera's depth beside the two colour targets.
                commands.GetTemporary(maskId, frame.Target with { DepthBits = 0 });
                p.Targets([frame.CameraColor, TargetHandle.FromId(maskId)], frame.CameraDepth);
            },
            OnConfigure = p => p.Clear(ClearFlags.Color, new Color(0, 0, 0, 1)),
        };
        PassFeature.Install(scene.Pipeline, pass);

        scene.RenderFrame();

        List<RecordedEvent> inPass = EventsInGroup(scene, "Mrt");
        // The first bind in the group is the one made for the pass's configured targets, in the
        // order they were given: camera colour, then mask.
        RecordedEvent bind = inPass.First(e => e.Kind == RecordedEventKind.BindTargets);
        Assert.Equal(2, bind.Targets.ColorCount);
        Assert.Equal("_CameraColorTexture", bind.Targets.Color0!.Name);
        Assert.Equal("_TestMask", bind.Targets.Color1!.Name);
        Assert.Equal("_CameraDepthAttachment", bind.Targets.Depth!.Name);
        RecordedEvent clear = inPass.First(e => e.Kind == RecordedEventKind.Clear);
        Assert.True(clear.ClearColor);
        Assert.False(clear.ClearDepth);
    }

    /// <summary>
    /// Normal on its own asks for neither copy, and combining it with the others doesn't change
    /// what they ask for.
    /// </summary>
    [Theory]
    [InlineData(PassInput.None, false, false)]
    [InlineData(PassInput.Depth, true, false)]
    [InlineData(PassInput.Color, false, true)]
    [InlineData(PassInput.Depth | PassInput.Color | PassInput.Normal, true, true)]
    [InlineData(PassInput.Normal, false, false)]
    public void Input_requirements_make_the_depth_and_opaque_copies(PassInput input, bool depthCopy, bool opaqueCopy)
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        var asks = new LoggingPass("Asks", PipelineEvent.AfterTransparents, []);
        asks.ConfigureInput(input);
        PassFeature.Install(scene.Pipeline, asks);

        scene.RenderFrame();

        List<RecordedEvent> copies = EventsInGroup(scene, "Camera Textures");
        // The depth copy shows up as a CopyDepth event, while the opaque copy is a draw into its
        // texture. The kind is tested first because Destination and Color0 are read without a null
        // check.
        Assert.Equal(depthCopy, copies.Any(e => e.Kind == RecordedEventKind.CopyDepth && e.Destination!.Name == "_CameraDepthTexture"));
        Assert.Equal(opaqueCopy, copies.Any(e => e.Kind == RecordedEventKind.Draw && e.Targets.Color0!.Name == "_CameraOpaqueTexture"));
    }

    [Fact]
    public void The_volume_stack_is_blended_for_the_camera_before_its_passes_are_asked_for()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        Volume volume = new SceneObject("Global Volume", scene.Engine).AddComponent<Volume>();
        // A weight of 0.5 should move the value halfway to the override. The expected 2 is halfway
        // between 1 and 3, so neither an ignored volume nor one applied in full would pass.
        volume.Weight = 0.5f;
        TestEffect effect = volume.Profile.Add<TestEffect>();
        effect.strength.Value = 3f;
        effect.strength.Overridden = true;
        float seen = 0;
        PassFeature.Install(scene.Pipeline, new CallbackPass("Reads", PipelineEvent.AfterOpaques, (_, frame) => seen = frame.Volumes.Get<TestEffect>().strength.Value));

        scene.RenderFrame();

        Assert.Equal(2f, seen);
    }

    [Fact]
    public void A_camera_returns_every_command_list_it_took_and_a_leak_is_reported_once()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        PassFeature.Install(scene.Pipeline, new CallbackPass("Balanced", PipelineEvent.AfterOpaques, (context, _) =>
        {
            CommandList commands = CommandListPool.Get("Balanced");
            commands.SetGlobalFloat("_TestValue", 1);
            context.Execute(commands);
            CommandListPool.Release(commands);
        }));
        // The count is static and shared beyond this scene, so the test compares against a
        // starting value instead of zero.
        int before = CommandListPool.Outstanding;

        scene.RenderFrame();

        Assert.Equal(before, CommandListPool.Outstanding);
        Assert.Empty(scene.Log.Texts);

        // This pass takes a list and never releases it. Two frames leak one list each, hence
        // before + 2, yet the log must hold a single message.
        PassFeature.Install(scene.Pipeline, new CallbackPass("Leaks", PipelineEvent.AfterOpaques, (_, _) => CommandListPool.Get("Leaked")));
        scene.RenderFrame();
        scene.RenderFrame();

        Assert.Equal(before + 2, CommandListPool.Outstanding);
        Assert.Single(scene.Log.Texts, t => t.Contains("did not return them", StringComparison.Ordinal));
    }

    [Fact]
    public void Temporaries_a_camera_leaves_allocated_go_back_to_the_pool_when_it_is_done()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        int id = ShaderIds.Get("_TestLeftOver");
        var desc = new TargetDesc(24, 8, TextureFormat.Rgba16F);
        TargetTexture? left = null;
        PassFeature.Install(scene.Pipeline, new CallbackPass("Leaves", PipelineEvent.AfterOpaques, (context, _) =>
        {
            CommandList commands = CommandListPool.Get();
            commands.GetTemporary(id, desc);
            context.Execute(commands);
            CommandListPool.Release(commands);
            // Captured while the pass runs, when the id still resolves to the temporary. The
            // command list has to be executed first, because recording GetTemporary alone
            // allocates nothing yet.
            left = (TargetTexture)scene.World.Globals.GetTexture(id)!;
        }));

        scene.RenderFrame();

        Assert.False(left!.InUse);
        // Asking the pool for the same description must give back the very same object, which
        // shows that it was returned for reuse and not just marked as free.
        Assert.Same(left, scene.World.TexturePool.Get(desc));
    }

    [Fact]
    public void Profiling_samples_are_device_groups_and_unmatched_ends_or_open_begins_keep_the_groups_balanced()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        PassFeature.Install(scene.Pipeline, new CallbackPass("Samples", PipelineEvent.AfterOpaques, (context, _) =>
        {
            CommandList commands = CommandListPool.Get();
            // An end with no matching begin must not close a group that the pipeline itself
            // opened.
            commands.EndSample("never opened");
            commands.BeginSample("Inner");
            commands.BeginSample("Left open");
            commands.EndSample("Left open");
            commands.BeginSample("Never closed");
            context.Execute(commands);
            CommandListPool.Release(commands);
        }));

        scene.RenderFrame();

        // Replays the pushes and pops as a running depth. It must not fall below zero at any
        // event, which would mean a pop without a push, and must finish at zero, which means that
        // every group was closed.
        int depth = 0;
        foreach (RecordedEvent e in scene.Device.Events)
        {
            depth += e.Kind == RecordedEventKind.PushGroup ? 1 : e.Kind == RecordedEventKind.PopGroup ? -1 : 0;
            Assert.True(depth >= 0);
        }
        Assert.Equal(0, depth);
        Assert.Contains(scene.Device.Events, e => e.Kind == RecordedEventKind.PushGroup && e.Name == "Inner");
        // The two are "Inner" and "Never closed". The sample called "Left open" is in fact ended,
        // so it doesn't count.
        Assert.Single(scene.Log.Texts, t => t.Contains("left 2 profiling sample(s) open", StringComparison.Ordinal));
    }

    [Fact]
    public void Pass_timings_list_the_last_frame_stages_and_passes_per_camera_in_order()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("A", new Vector3(0, 0, -5));
        // The higher depth makes B render after A, which fixes the order of the two blocks of
        // timings.
        scene.AddCamera("B", new Vector3(0, 0, -5), depth: 1);
        PassFeature.Install(scene.Pipeline, new CallbackPass("P1", PipelineEvent.AfterOpaques), new CallbackPass("P2", PipelineEvent.PostProcessing));

        scene.RenderFrame();
        // The second frame shows that timings are replaced and not accumulated: the list must hold
        // 9 steps for each of 2 cameras, 18 entries, and not 36.
        scene.RenderFrame();

        // A pass that shares its event with a built-in stage runs after it, as P2 does with
        // Post-processing.
        string[] steps = ["Camera Setup", "Opaques", "P1", "Skybox", "Camera Textures", "Transparents", "Post-processing", "P2", "Present"];
        Assert.Equal([.. steps.Select(s => ("A", s)), .. steps.Select(s => ("B", s))], scene.Pipeline.PassTimings.Select(t => (t.Camera, t.Pass)));
    }

    [Fact]
    public void Binding_one_target_with_load_and_store_actions_records_them()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        int id = ShaderIds.Get("_TestDiscard");
        PassFeature.Install(scene.Pipeline, new CallbackPass("Discard", PipelineEvent.AfterTransparents, (context, _) =>
        {
            CommandList commands = CommandListPool.Get();
            commands.GetTemporary(id, new TargetDesc(8, 8, DepthBits: 24));
            // The arguments are colour load, colour store, depth load and depth store. The two
            // store actions differ, so swapping colour and depth would be noticed.
            commands.SetRenderTarget(TargetHandle.FromId(id), LoadAction.DontCare, StoreAction.Store, LoadAction.DontCare, StoreAction.DontCare);
            context.Execute(commands);
            CommandListPool.Release(commands);
        }));

        scene.RenderFrame();

        // Takes the last bind in the group, so that any bind made before the pass's own command is
        // passed over.
        BoundTargets bound = EventsInGroup(scene, "Discard").Last(e => e.Kind == RecordedEventKind.BindTargets).Targets;
        Assert.Equal(("_TestDiscard", 1), (bound.Color0!.Name, bound.ColorCount));
        Assert.Equal((LoadAction.DontCare, StoreAction.Store, LoadAction.DontCare, StoreAction.DontCare),
            (bound.ColorLoad, bound.ColorStore, bound.DepthLoad, bound.DepthStore));
    }

    [Fact]
    public void A_kernel_binding_stays_with_its_kernel_and_an_unknown_kernel_is_reported_once()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        ComputeShader compute = scene.World.Shaders.ParseCompute("Two.compute", """
            compute "Test/Two"
            kernel "A"
            layout(local_size_x = 1) in;
            void main() { }
            end
            kernel "B"
            layout(local_size_x = 1) in;
            void main() { }
            end
            """)!;
        var image = new TargetTexture("Image", new TargetDesc(4, 4, RandomWrite: true));
        int resultId = ShaderIds.Get("Result");
        PassFeature.Install(scene.Pipeline, new CallbackPass("Bind", PipelineEvent.AfterOpaques, (context, _) =>
        {
            CommandList commands = CommandListPool.Get();
            // Index 1 is kernel B. The shader has kernels 0 and 1, so index 5 on the next call
            // names none and must be reported without disturbing the valid binding.
            commands.SetComputeTexture(compute, 1, resultId, image);
            commands.SetComputeTexture(compute, 5, resultId, image);
            context.Execute(commands);
            CommandListPool.Release(commands);
        }));

        scene.RenderFrame();
        scene.RenderFrame();

        Assert.Same(image, compute.Kernels[1].Properties.GetTexture(resultId));
        Assert.Null(compute.Kernels[0].Properties.GetTexture(resultId));
        // The shader-wide properties must stay empty too, or the image would reach kernel A
        // through them.
        Assert.Null(compute.Properties.GetTexture(resultId));
        Assert.Single(scene.Log.Texts, t => t.Contains("no kernel 5", StringComparison.Ordinal));
    }

    /// <summary>
    /// Small values use the straight part of the curve: 0.04045 / 12.92 is about 0.0031308. Above
    /// that the power part applies: ((0.5 + 0.055) / 1.055) ^ 2.4 is about 0.21404. Negative input
    /// mirrors the positive result with its sign kept.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.04045f, 0.0031308f)]
    [InlineData(0.5f, 0.21404114f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.5f, -0.21404114f)]
    public void Gamma_to_linear_follows_the_srgb_curve_and_back(float gamma, float linear)
    {
        Assert.Equal(linear, Color.GammaToLinear(gamma), 6);
        Assert.Equal(gamma, Color.LinearToGamma(linear), 5);
    }

    [Theory]
    [InlineData(TextureFormat.R11G11B10F, true)]
    [InlineData(TextureFormat.Rgba16F, true)]
    [InlineData(TextureFormat.R32I, false)]
    public void The_recording_device_answers_format_support_from_its_table(TextureFormat format, bool filtersAndRenders)
    {
        using var scene = new RecordingScene();
        // Both capabilities are asked for together, so lacking either one makes the answer false.
        // R32I gives false here but can still be sampled.
        Assert.Equal(filtersAndRenders, scene.World.SupportsFormat(format, FormatSupport.LinearFilter | FormatSupport.Render));
        Assert.True(scene.World.SupportsFormat(format, FormatSupport.Sample));
        // A value that is not a defined format must yield None and not throw.
        Assert.Equal(FormatSupport.None, scene.Device.GetFormatSupport((TextureFormat)99));
    }

    /// <summary>
    /// Collects the events recorded between a group's push and its matching pop, leaving out those
    /// two but keeping the pushes and pops of groups nested inside. For push Mrt, push X, draw,
    /// pop, pop it returns push X, draw, pop. If several groups have the name, their events are
    /// joined in order, and if none has it the list is empty.
    /// </summary>
    private static List<RecordedEvent> EventsInGroup(RecordingScene scene, string group)
    {
        var inside = new List<RecordedEvent>();
        int depth = 0;
        foreach (RecordedEvent e in scene.Device.Events)
        {
            // Depth counts from the matching push and not from the start of the frame, so the
            // group is found however deeply it is nested.
            if (depth == 0 && e.Kind == RecordedEventKind.PushGroup && e.Name == group)
            {
                depth = 1;
                continue;
            }
            if (depth == 0)
                continue;
            depth += e.Kind == RecordedEventKind.PushGroup ? 1 : e.Kind == RecordedEventKind.PopGroup ? -1 : 0;
            // The pop that closes the group brings the depth back to 0, so it is left out and the
            // search for another group of that name resumes.
            if (depth > 0)
                inside.Add(e);
        }
        return inside;
    }
}
