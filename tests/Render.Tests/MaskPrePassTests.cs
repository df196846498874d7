/*
 * Covers the pre-passes that draw objects into mask textures: the battle mask, the single bloom
 * mask, the layer mask and the character mask. The tests install a feature in a recording scene,
 * render, and then follow a mask through the event list by the identity of its texture: allocated,
 * cleared, drawn into, read and released. Positions in that list stand for time, so many checks
 * compare indices. The list holds only the last rendered frame, so results of an earlier frame
 * must be taken before the next one is rendered.
 */
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

public sealed class MaskPrePassTests
{
    private static readonly int TransparentMaskId = ShaderIds.Get("_TransparentMask");

    [Fact]
    public void The_battle_mask_lives_from_camera_set_up_to_clean_up_for_every_camera_and_the_bloom_reads_that_very_texture()
    {
        using RenderScene scene = RenderScene.Recording();
        scene.AddObject("Orb", BuiltinMeshes.Sphere, scene.World.FindMaterial("BloomOrb"), new Vector3(0, 1, -3));
        // The second camera renders into its own 64x32 target, so a mask sized from the display
        // instead of the camera would show up as 320x180 here.
        Camera mirror = scene.AddCamera("Mirror", new Vector3(0, 1, -8), depth: -1);
        mirror.TargetTexture = scene.World.TexturePool.Get(new TargetDesc(64, 32, TextureFormat.Rgba16F), "Mirror target");
        scene.Install(new MultiRTRenderFeature { layerMask = -1 }, new BloomForMRTRenderFeature());

        scene.RenderFrame();

        foreach ((string camera, int width, int height) in new[] { ("Mirror", 64, 32), ("Main Camera", 320, 180) })
        {
            List<RecordedEvent> events = scene.EventsIn(camera);
            RecordedEvent allocation = Assert.Single(events, e => e.Kind == RecordedEventKind.AllocateTemporary && e.TemporaryId == TransparentMaskId);
            Assert.Equal(new TargetDesc(width, height, TextureFormat.Rgba16F, 32), allocation.Desc);
            TargetTexture mask = allocation.Source!;
            // Matching by reference ties this camera's mask to an allocation made inside a set-up
            // group, not merely to one with the same name.
            Assert.Contains(scene.EventsIn("Camera Setup").Where(e => e.Kind == RecordedEventKind.AllocateTemporary), e => ReferenceEquals(e.Source, mask));
            RecordedEvent clear = events.First(e => e.Kind == RecordedEventKind.Clear && ReferenceEquals(e.Targets.Color0, mask));
            Assert.Equal((true, false, new Color(0, 0, 0, 1)), (clear.ClearColor, clear.ClearDepth, clear.ClearColorValue));
            // The mask is the only colour target during its clear, so the camera colour is not
            // wiped with it. Depth is not cleared either, since the draw that follows tests
            // against the camera's depth attachment.
            Assert.Null(clear.Targets.Color1);

            // The mask is the second target and the camera colour the first, so one draw of the
            // orb fills both.
            RecordedEvent draw = Assert.Single(scene.DrawsIn("BattleMaskPreBlit"), d => ReferenceEquals(d.Targets.Color1, mask));
            Assert.Equal("Orb", draw.Draw.Drawer!.Name);
            Assert.Equal(2, draw.Targets.ColorCount);
            Assert.Equal("_CameraColorTexture", draw.Targets.Color0!.Name);
            Assert.Equal("_CameraDepthAttachment", draw.Targets.Depth!.Name);

            Assert.Contains(scene.DrawsIn("MRT Bloom"), d => ReferenceEquals(d.Draw.Source, mask));
            int cleanup = events.FindIndex(e => e.Kind == RecordedEventKind.PushGroup && e.Name == "Camera Cleanup");
            int release = events.FindIndex(e => e.Kind == RecordedEventKind.ReleaseTemporary && ReferenceEquals(e.Source, mask));
            // A mask that was never released gives index -1 and fails here too, because -1 cannot
            // exceed the clean-up index.
            Assert.True(release > cleanup, $"'{camera}' released the mask at {release}, before its clean-up at {cleanup}.");
        }
        Assert.Empty(scene.Log.Texts);
    }

    /// <summary>
    /// Opaque objects are expected near to far and transparent ones far to near. The scene holds
    /// both kinds, so the lists also show that the other queue range is left out.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "Near opaque", "Far opaque" })]
    [InlineData(false, new[] { "Far transparent", "Near transparent" })]
    public void A_mask_pre_pass_draws_its_queue_range_in_its_sort_order(bool isOpaque, string[] expected)
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        Material opaque = scene.World.FindMaterial("BloomOrb")!;
        // The transparent objects use a copy of the material, so that moving its queue to 3000
        // leaves the opaque objects in their own range.
        var transparent = new Material(opaque) { RenderQueue = 3000 };
        scene.AddObject("Far opaque", BuiltinMeshes.Sphere, opaque, new Vector3(0, 1, 2));
        scene.AddObject("Near opaque", BuiltinMeshes.Sphere, opaque, new Vector3(0.5f, 1, -2));
        scene.AddObject("Far transparent", BuiltinMeshes.Sphere, transparent, new Vector3(-0.5f, 1, 2));
        scene.AddObject("Near transparent", BuiltinMeshes.Sphere, transparent, new Vector3(1, 1, -2));
        scene.Install(new MultiRTRenderFeature { IsOpaque = isOpaque, layerMask = -1 });

        scene.RenderFrame();

        Assert.Equal(expected, scene.DrawnObjects("BattleMaskPreBlit"));
    }

    /// <summary>
    /// The orb and the gem are both in a layer the feature accepts, yet only the gem is drawn, so
    /// it is the material's tag that selects and not the layer.
    /// </summary>
    [Fact]
    public void The_single_bloom_pre_pass_draws_its_own_tag_into_its_own_mask_at_the_opaque_event()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        scene.AddObject("Orb", BuiltinMeshes.Sphere, scene.World.FindMaterial("BloomOrb"), new Vector3(0, 1, -3));
        scene.AddObject("Gem", BuiltinMeshes.Cube, scene.World.FindMaterial("BloomGem"), new Vector3(1, 1, -3));
        var feature = new SingleBloomPreRenderFeature { layerMask = -1 };
        scene.Install(feature);

        scene.RenderFrame();

        // The event is read after the frame because the test reaches the pass through the feature,
        // whose Pass may be null until it has been created.
        Assert.Equal(PipelineEvent.AfterOpaques, feature.Pass!.Event);
        RecordedEvent draw = Assert.Single(scene.DrawsIn("SingleBloomPreBlit"));
        Assert.Equal("Gem", draw.Draw.Drawer!.Name);
        Assert.Equal("_BloomBlitTex", draw.Targets.Color1!.Name);
    }

    /// <summary>The three single-target cases and the battle mask: what each clears its mask to, just before it draws.</summary>
    public static TheoryData<string, string, Color, bool, TargetDesc> Clears => new()
    {
        { "battle", "_TransparentMask", new Color(0, 0, 0, 1), false, new TargetDesc(320, 180, TextureFormat.Rgba16F, 32) },
        { "layer", "_LayerMask", new Color(0, 0, 0, 0), true, new TargetDesc(320, 180, TextureFormat.Rgba8) },
        { "character, only mask", "_CharacterMask", new Color(0, 0, 0, 1), true, new TargetDesc(320, 180, TextureFormat.Rgba16F, 32) },
        { "character", "_CharacterMask", new Color(0, 0, 0, 0), true, new TargetDesc(320, 180, TextureFormat.Rgba8) },
    };

    /// <summary>
    /// The name of the case picks the feature. Among the character cases, the ending "only mask"
    /// switches IsOnlyMask on, which changes the expected target from Rgba8 to Rgba16F with 32
    /// depth bits and the clear alpha from 0 to 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clears))]
    public void Each_mask_is_cleared_to_its_own_colour_before_its_draw_and_stays_allocated_for_the_camera(
        string which, string textureId, Color clearColor, bool clearsDepth, TargetDesc desc)
    {
        using RenderScene scene = RenderScene.Recording();
        Material maskMaterial = scene.World.FindMaterial("RedBox")!;
        scene.AddObject("Orb", BuiltinMeshes.Sphere, scene.World.FindMaterial("BloomOrb"), new Vector3(0, 1, -3));
        RendererFeature feature = which switch
        {
            "battle" => new MultiRTRenderFeature { layerMask = -1 },
            "layer" => new MultiRenderFeature { setting = { Layer = -1, textureId = textureId, shaderMode = "StandardForward" } },
            _ => new CharacterMaskRenderPassFeature { setting = { Layer = -1, textureId = textureId, material = maskMaterial, IsOnlyMask = which.EndsWith("only mask", StringComparison.Ordinal) } },
        };
        bool seenLater = false;
        // Asks for the temporary from inside the frame, at the last event used here, because a
        // lookup after RenderFrame could not show whether the mask was still allocated for later
        // passes.
        var later = new CallbackPass("Later", PipelineEvent.AfterRendering, (context, frame) => seenLater = context.TryGetTemporary(textureId, out TargetDesc _));
        scene.Install(feature, new PassFeature(later));

        scene.RenderFrame();

        List<RecordedEvent> events = scene.EventsIn("Main Camera");
        RecordedEvent allocation = Assert.Single(events, e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == textureId);
        Assert.Equal(desc, allocation.Desc);
        int clear = events.FindIndex(e => e.Kind == RecordedEventKind.Clear && ReferenceEquals(e.Targets.Color0, allocation.Source));
        // The battle mask is bound as the second colour target and the others as the first, so
        // both slots are searched.
        int draw = events.FindIndex(e => e.Kind == RecordedEventKind.Draw && (ReferenceEquals(e.Targets.Color0, allocation.Source) || ReferenceEquals(e.Targets.Color1, allocation.Source)));
        // The range fails for a clear that is missing, at -1, as well as for one that comes after
        // the draw.
        Assert.InRange(clear, 0, draw - 1);
        Assert.Equal((true, clearsDepth, clearColor), (events[clear].ClearColor, events[clear].ClearDepth, events[clear].ClearColorValue));
        // Looks only at the events strictly between the two. With the clear at 10 and the draw at
        // 13, it skips 11 events and takes 2, which are 11 and 12. Another clear there would undo
        // the one checked above.
        Assert.DoesNotContain(events.Skip(clear + 1).Take(draw - clear - 1), e => e.Kind == RecordedEventKind.Clear);
        Assert.True(seenLater);
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void The_layer_mask_takes_both_queue_bounds_inclusively_in_either_order_and_a_new_name_at_the_next_configure()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        Material lit = scene.World.FindMaterial("RedBox")!;
        // One object sits on either bound and one just outside it: 1999 and 3001 must be dropped,
        // 2000 and 3000 kept. The queue also sets the depth, from z = -3.001 to z = -1.999, so no
        // two objects share a distance.
        foreach (int queue in new[] { 1999, 2000, 3000, 3001 })
            scene.AddObject($"Queue {queue}", BuiltinMeshes.Cube, new Material(lit) { RenderQueue = queue }, new Vector3(0, 1, queue / 1000f - 5));
        // The bounds are given the wrong way round on purpose, with the minimum at 3000 and the
        // maximum at 2000.
        var feature = new MultiRenderFeature { setting = { Layer = -1, queueMin = 3000, queueMax = 2000, textureId = "_FirstMask", shaderMode = "StandardForward" } };
        scene.Install(feature);

        scene.RenderFrame();
        // Taken now, because the second frame replaces the recorded events.
        List<string> drawn = scene.DrawnObjects("MultiRenderPass");
        feature.setting.textureId = "_SecondMask";
        scene.RenderFrame();

        Assert.Equal(["Queue 2000", "Queue 3000"], drawn);
        Assert.Equal(ShaderIds.Get("_SecondMask"), feature.Pass!.soildColorID);
        Assert.Contains(scene.Events, e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == "_SecondMask");
        Assert.DoesNotContain(scene.Events, e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == "_FirstMask");
    }

    [Fact]
    public void The_character_mask_draws_only_for_the_main_camera_with_pass_0_of_its_material_and_switches_mask_all_off_before_every_draw()
    {
        using RenderScene scene = RenderScene.Recording();
        scene.AddCamera("Second", new Vector3(0, 1.5f, -7), depth: 1);
        Material mask = new(scene.World.FindMaterial("RedBox")!);
        var feature = new CharacterMaskRenderPassFeature { setting = { Layer = -1, textureId = "_CharacterMask", material = mask } };
        // Turns the keyword on again during the frame, after the pre-passes. A mask pass that
        // switched it off only once, when it was created, would then draw with it enabled.
        var relight = new CallbackPass("Relight", PipelineEvent.AfterPrePasses, (_, _) => mask.EnableKeyword("_MASK_ALL"));
        scene.Install(new PassFeature(relight), feature);

        scene.RenderFrame();

        List<RecordedEvent> draws = scene.DrawsIn("CharacterMaskRenderPass");
        Assert.Equal(["Gold Sphere", "Ground", "Red Box"], draws.Select(d => d.Draw.Drawer!.Name).Order());
        Assert.All(draws, d => Assert.Equal((mask, 0), (d.Draw.Material, d.Draw.Pass)));
        // Reads the keywords recorded with the draw, not the material's present state, which might
        // have changed since.
        Assert.All(draws, d => Assert.False(d.MaterialKeywords!.IsEnabled("_MASK_ALL")));
        Assert.DoesNotContain(scene.EventsIn("Second"), e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == "_CharacterMask");

        // With the flag gone neither camera is the main one, so the mask must not be allocated at
        // all, even though this camera had it in the frame before.
        scene.Camera!.Main = false;
        scene.RenderFrame();
        Assert.DoesNotContain(scene.Events, e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == "_CharacterMask");
    }
}
