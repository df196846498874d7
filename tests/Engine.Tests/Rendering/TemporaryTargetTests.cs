using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Rendering;

public sealed class TemporaryTargetTests
{
    [Fact]
    public void Temporaries_keep_their_target_for_an_equal_descriptor_and_releasing_an_unallocated_name_does_nothing()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        int id = ShaderIds.Get("_TestTemp");
        var seen = new List<Texture?>();
        PassFeature.Install(scene.Pipeline, new CallbackPass("Temps", PipelineEvent.AfterOpaques, (context, _) =>
        {
            CommandList commands = CommandListPool.Get("Temps");
            commands.ReleaseTemporary(ShaderIds.Get("_NeverAllocated"));
            commands.GetTemporary(id, new TargetDesc(16, 16));
            context.Execute(commands);
            seen.Add(scene.World.Globals.GetTexture(id));
            commands.Clear();
            commands.GetTemporary(id, new TargetDesc(16, 16));
            context.Execute(commands);
            seen.Add(scene.World.Globals.GetTexture(id));
            commands.Clear();
            commands.GetTemporary(id, new TargetDesc(32, 16));
            context.Execute(commands);
            seen.Add(scene.World.Globals.GetTexture(id));
            CommandListPool.Release(commands);
        }));

        scene.RenderFrame();

        Assert.Same(seen[0], seen[1]);
        Assert.NotSame(seen[1], seen[2]);
        Assert.Equal(32, seen[2]!.Width);
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void A_blit_onto_its_own_source_reads_from_a_copy()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        var material = new Material(scene.TwoPass, "Effect");
        PassFeature.Install(scene.Pipeline, new CallbackPass("Blits", PipelineEvent.BeforePostProcessing, (context, frame) =>
        {
            CommandList commands = CommandListPool.Get("Self blit");
            commands.Blit(frame.CameraColor, frame.CameraColor, material, 0);
            context.Execute(commands);
            CommandListPool.Release(commands);
        }));

        scene.RenderFrame();

        List<RecordedEvent> blits = scene.Device.Events.Where(e => e.Kind == RecordedEventKind.Draw && e.Draw.Kind == DrawKind.Blit && e.Draw.Material.Name is "Hidden/Mirvo/Copy" or "Effect").ToList();
        Assert.Equal(2, blits.Count);
        TargetTexture cameraColor = blits[1].Targets.Color0!;
        Assert.Same(cameraColor, blits[0].Draw.Source);
        Assert.NotSame(cameraColor, blits[0].Targets.Color0);
        Assert.Same(blits[0].Targets.Color0, blits[1].Draw.Source);
        Assert.Same(material, blits[1].Draw.Material);
    }

    [Fact]
    public void A_blit_without_pass_draws_every_pass_in_order()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        var material = new Material(scene.TwoPass, "Effect");
        var target = new TargetTexture("Out", new TargetDesc(8, 8));
        PassFeature.Install(scene.Pipeline, new CallbackPass("Blits", PipelineEvent.BeforePostProcessing, (context, frame) =>
        {
            CommandList commands = CommandListPool.Get();
            commands.Blit(frame.CameraColor, target, material);
            context.Execute(commands);
            CommandListPool.Release(commands);
        }));

        scene.RenderFrame();

        Assert.Equal([0, 1], scene.Device.Events.Where(e => e.Kind == RecordedEventKind.Draw && e.Draw.Material == material).Select(e => e.Draw.Pass));
    }

    [Fact]
    public void Unallocated_targets_are_reported_once_and_skipped()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        PassFeature.Install(scene.Pipeline, new CallbackPass("Missing", PipelineEvent.BeforePostProcessing, (context, _) =>
        {
            CommandList commands = CommandListPool.Get();
            commands.SetRenderTarget(TargetHandle.Named("_NotThere"));
            commands.ClearRenderTarget(false, true, Color.Black);
            context.Execute(commands);
            CommandListPool.Release(commands);
        }));

        scene.RenderFrame();
        scene.RenderFrame();

        Assert.Single(scene.Log.Texts, t => t.Contains("'_NotThere'", StringComparison.Ordinal));
    }
}
