/*
 * Makes the texture pool lend one texture to two owners in turn and checks, through recorded
 * draws, globals and the log, that the first owner's name no longer reaches it. The first two
 * tests use camera temporaries, released by a command or freed at the end of a camera, and the
 * third takes textures straight from the pool. These three also assert that the texture really was
 * lent again, since otherwise the remaining checks would prove nothing. The last test covers a
 * name that is allocated anew after its release.
 */
using System.Numerics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Rendering;

/// <summary>A released or freed target, temporary or pooled, is never reached through a name once the pool lends it to its next owner.</summary>
public sealed class ReleasedTargetTests
{
    /// <summary>
    /// Both owners ask with this same descriptor, which is what lets the pool hand the first one's
    /// texture to the second. Giving one of them another descriptor would undo the reuse the tests
    /// rely on.
    /// </summary>
    private static readonly TargetDesc Small = new(16, 16, TextureFormat.Rgba16F);

    [Fact]
    public void After_a_release_the_name_writes_nothing_and_reads_the_default_texture_with_one_warning_each()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        int mine = ShaderIds.Get("_Mine"), theirs = ShaderIds.Get("_Theirs");
        scene.InstallPasses(CallbackPass.Recording("Release", PipelineEvent.AfterOpaques, (commands, frame) =>
        {
            commands.GetTemporary(mine, Small);
            commands.ReleaseTemporary(mine);
            // Equal descriptor: the pool lends the texture "_Mine" had.
            commands.GetTemporary(theirs, Small);
            // Two writes and two reads through the released name, repeated over two frames, so a
            // warning given per use or per frame would be counted more than once.
            commands.Blit(frame.CameraColor, TargetHandle.FromId(mine));
            commands.Blit(frame.CameraColor, TargetHandle.FromId(mine));
            commands.Blit(TargetHandle.FromId(mine), frame.CameraColor);
            commands.Blit(TargetHandle.FromId(mine), frame.CameraColor);
            // Bound as a global, a released name binds nothing: samplers read their default, and no
            // kernel could write the shared default texture through it.
            commands.SetGlobalTexture("_SeenAs", TargetHandle.FromId(mine));
        }));

        scene.RenderFrame(2);

        TargetTexture lent = scene.Allocated("_Theirs")!;
        // Confirms that the new owner got the very texture "_Mine" had.
        Assert.Same(scene.Events.First(e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == "_Mine").Source, lent);
        List<RecordedEvent> draws = scene.DrawsIn("Release");
        Assert.DoesNotContain(draws, d => ReferenceEquals(d.Targets.Color0, lent) || ReferenceEquals(d.Draw.Source, lent));
        // Of the four blits only the two reads are recorded; the two writes into the released name
        // draw nothing.
        Assert.Equal(2, draws.Count);
        Assert.All(draws, d => Assert.Same(scene.World.DefaultTexture, d.Draw.Source));
        Assert.Null(scene.Global("_SeenAs"));
        Assert.Single(scene.Log.Texts, t => t.Contains("'_Mine' is used after it was released", StringComparison.Ordinal));
        Assert.Single(scene.Log.Texts, t => t.Contains("'_Mine' is read after it was released", StringComparison.Ordinal));
        // One warning for writing and one for reading, and none besides, not even from the binding
        // as a global.
        Assert.Equal(2, scene.Log.Texts.Count);
    }

    [Fact]
    public void A_name_freed_with_its_camera_is_named_by_no_global_and_the_next_camera_cannot_write_it()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Empty);
        // The depths make this camera render first, so its temporary is freed before the second
        // camera starts.
        Camera first = scene.AddCamera("First", Vector3.Zero, depth: 0);
        scene.AddCamera("Second", Vector3.Zero, depth: 1);
        int shared = ShaderIds.Get("_Shared"), other = ShaderIds.Get("_OtherOwner"), alias = ShaderIds.Get("_Alias");
        var aliasSeen = new List<Texture?>();
        scene.InstallPasses(new CallbackPass("Per camera", PipelineEvent.AfterOpaques, (context, frame) =>
        {
            CommandList commands = CommandListPool.Get("Per camera");
            if (frame.Camera == first)
            {
                // Not released by the pass: freeing it is left to the end of the first camera. The
                // alias is a second global name for the same texture and has to be cleared as
                // well.
                commands.GetTemporary(shared, Small);
                commands.SetGlobalTexture(alias, TargetHandle.FromId(shared));
            }
            else
            {
                // Read before this camera allocates anything, so the nulls come from the freeing
                // and not from the new owner.
                aliasSeen.Add(scene.World.Globals.GetTexture(shared));
                aliasSeen.Add(scene.World.Globals.GetTexture(alias));
                commands.GetTemporary(other, Small);
                // The freed name is used as a target while its old texture belongs to
                // "_OtherOwner"; the write must not land there.
                commands.Blit(frame.CameraColor, TargetHandle.FromId(shared));
            }
            context.Execute(commands);
            CommandListPool.Release(commands);
        }));

        scene.RenderFrame();

        // Exactly two entries, as the second camera's branch runs once in the single frame.
        Assert.Equal([null, null], aliasSeen);
        TargetTexture lent = scene.Allocated("_OtherOwner")!;
        Assert.Same(scene.Allocated("_Shared"), lent);
        Assert.DoesNotContain(scene.DrawsIn("Per camera"), d => ReferenceEquals(d.Targets.Color0, lent));
        Assert.Single(scene.Log.Texts, t => t.Contains("'_Shared' is used after it was released", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pooled_texture_given_back_is_named_by_no_global_and_its_names_read_the_default_texture_with_one_warning_each()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        TargetTexturePool pool = scene.World.TexturePool;
        int published = ShaderIds.Get("_Published"), alias = ShaderIds.Get("_PublishedAlias");
        // Taken from the pool outside any frame, so clearing the globals depends on Release alone
        // and not on the end of a camera.
        TargetTexture given = pool.Get(Small, "Published");
        scene.World.Globals.SetTexture(published, given);
        scene.World.Globals.SetTexture(alias, given);
        pool.Release(given);
        // Lent again before the frame is drawn, so the texture already has its next owner when the
        // pass reads the old names.
        TargetTexture lent = pool.Get(Small, "Next owner");
        scene.InstallPasses(CallbackPass.Recording("Read", PipelineEvent.AfterOpaques, (commands, frame) =>
        {
            commands.Blit(TargetHandle.FromId(published), frame.CameraColor);
            commands.Blit(TargetHandle.FromId(alias), frame.CameraColor);
        }));

        scene.RenderFrame(2);

        Assert.Same(given, lent);
        Assert.Null(scene.Global("_Published"));
        Assert.Null(scene.Global("_PublishedAlias"));
        List<RecordedEvent> draws = scene.DrawsIn("Read");
        Assert.Equal(2, draws.Count);
        Assert.All(draws, d => Assert.Same(scene.World.DefaultTexture, d.Draw.Source));
        Assert.Single(scene.Log.Texts, t => t.Contains("'_Published' is read after it was released", StringComparison.Ordinal));
        Assert.Single(scene.Log.Texts, t => t.Contains("'_PublishedAlias' is read after it was released", StringComparison.Ordinal));
        // Warnings count per name: two names of one texture give two, and the second frame adds
        // none.
        Assert.Equal(2, scene.Log.Texts.Count);
    }

    [Fact]
    public void Allocating_a_released_name_again_makes_it_usable_without_a_warning()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        int id = ShaderIds.Get("_Again");
        scene.InstallPasses(CallbackPass.Recording("Again", PipelineEvent.AfterOpaques, (commands, frame) =>
        {
            commands.GetTemporary(id, Small);
            commands.ReleaseTemporary(id);
            // This second allocation makes the name valid again, so the blit below has a target.
            commands.GetTemporary(id, Small);
            commands.Blit(frame.CameraColor, TargetHandle.FromId(id));
        }));

        scene.RenderFrame(2);

        // The blit was recorded, and it wrote to the texture the name stands for now.
        Assert.Same(scene.Allocated("_Again"), Assert.Single(scene.DrawsIn("Again")).Targets.Color0);
        Assert.Empty(scene.Log.Texts);
    }
}
