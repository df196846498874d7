/*
 * Checks which objects a camera draws and in what order, by reading draws back from a recording
 * device. Each test builds a scene of named boxes, renders one frame and compares the names drawn
 * inside a pass. The built-in "Opaques" and "Transparents" passes show the default sorting; a pass
 * named "Custom", installed before the frame, calls DrawRenderers with the sort mode, filter or
 * override material under test. The usual camera stands at z = -5 and looks along +z, so a box at
 * z = 3 is 8 units away.
 */
using System.Numerics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Rendering;

public sealed class DrawRenderersTests
{
    [Fact]
    public void Culling_keeps_objects_in_the_mask_and_the_frustum()
    {
        using var scene = new RecordingScene();
        Camera camera = scene.AddCamera("Cam", new Vector3(0, 0, -5));
        // Every layer but 3. The masked box stands exactly where the visible one does, so only its
        // layer can remove it.
        camera.CullingMask = ~(1 << 3);
        scene.AddBox("Visible", Vector3.Zero);
        scene.AddBox("Behind", new Vector3(0, 0, -20));
        scene.AddBox("Far left", new Vector3(-100, 0, 0));
        scene.AddBox("Masked layer", Vector3.Zero, layer: 3);
        scene.AddBox("Beyond far plane", new Vector3(0, 0, 2000));
        // Placed at the border of the view: it must be kept for the part that reaches inside, so
        // culling has to respect the extent of the box as well as its position.
        scene.AddBox("Edge overlaps", new Vector3(-5.6f, 0, 0));

        scene.RenderFrame();

        Assert.Equal(["Visible", "Edge overlaps"], scene.DrawnObjects("Opaques"));
    }

    [Fact]
    public void Opaques_draw_by_queue_then_front_to_back_and_transparents_by_queue_then_back_to_front()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        scene.AddBox("Mid", new Vector3(0, 0, 3));
        scene.AddBox("Near", new Vector3(0, 0, 0));
        scene.AddBox("Far", new Vector3(0, 0, 6));
        // At 13 units the farthest opaque box, yet expected first: the queue is compared before
        // the distance.
        scene.AddBox("Far early queue", new Vector3(0, 0, 8), queue: 1000);
        scene.AddBox("T mid", new Vector3(0, 1, 3), queue: 3000);
        scene.AddBox("T near", new Vector3(0, 1, 0), queue: 3000);
        scene.AddBox("T far", new Vector3(0, 1, 6), queue: 3000);
        scene.AddBox("T overlay near", new Vector3(0, 1, -1), queue: 4000);

        scene.RenderFrame();

        Assert.Equal(["Far early queue", "Near", "Mid", "Far"], scene.DrawnObjects("Opaques"));
        // Within queue 3000 the distances run 11, 8, 5, the reverse of the opaque order, so that
        // nearer surfaces blend over farther ones.
        Assert.Equal(["T far", "T mid", "T near", "T overlay near"], scene.DrawnObjects("Transparents"));
    }

    [Fact]
    public void Opaques_at_about_one_distance_draw_material_by_material_and_front_to_back_within_each()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        var red = new Material(scene.TwoPass, "Red");
        var blue = new Material(scene.TwoPass, "Blue");
        AddBox(scene, "Red near", red, 5f);
        AddBox(scene, "Blue near", blue, 5.1f);
        AddBox(scene, "Red mid", red, 5.2f);
        AddBox(scene, "Blue mid", blue, 5.3f);
        AddBox(scene, "Red far", red, 20f);

        scene.RenderFrame();

        // The distances are 10, 10.1, 10.2, 10.3 and 25. Strict front to back would alternate red
        // and blue; the four close ones are grouped by material instead. "Red far" does not join
        // the red group, because its distance is too different.
        Assert.Equal(["Red near", "Red mid", "Blue near", "Blue mid", "Red far"], scene.DrawnObjects("Opaques"));
    }

    [Fact]
    public void A_drawer_s_materials_draw_in_their_order_when_an_earlier_object_shares_a_later_one()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        var basis = new Material(scene.TwoPass, "Base");
        var overlay = new Material(scene.TwoPass, "Overlay");
        // The nearest box uses the overlay alone. Grouping by material without regard to the
        // drawer would pull the overlay draws of the layered boxes forward to this one, ahead of
        // their own base.
        AddBox(scene, "Plain", overlay, 0f);
        scene.AddBox("Layered", new Vector3(0, 0, 0.1f)).Materials = [basis, overlay];
        scene.AddBox("Layered too", new Vector3(0, 0, 0.2f)).Materials = [basis, overlay];

        scene.RenderFrame();

        // One mesh drawn once per material: at equal depth the later material is what shows.
        IEnumerable<string> draws = scene.DrawsIn("Opaques").Select(e => $"{e.Draw.Drawer!.Name}: {e.Draw.Material.Name}");
        // Draws are still grouped across the two layered boxes, both bases and then both overlays,
        // but for each box the base comes before the overlay.
        Assert.Equal(["Plain: Overlay", "Layered: Base", "Layered too: Base", "Layered: Overlay", "Layered too: Overlay"], draws);
    }

    /// <summary>
    /// Puts a box on the camera's axis and then replaces its material, so that several boxes can
    /// share one Material instance, which the grouping by material depends on.
    /// </summary>
    private static void AddBox(RecordingScene scene, string name, Material material, float z) =>
        scene.AddBox(name, new Vector3(0, 0, z), shader: scene.TwoPass).Material = material;

    [Fact]
    public void Back_to_front_ignores_queues()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        scene.AddBox("Near low queue", Vector3.Zero, queue: 1000);
        // Twice as far away as the other box, 10 units against 5, and in a later queue. Sorting by
        // queue first would draw it last; by distance alone it is first. Queue 2400 still passes
        // the opaque filter.
        scene.AddBox("Far high queue", new Vector3(0, 0, 5), queue: 2400);
        PassFeature.Install(scene.Pipeline, new CallbackPass("Custom", PipelineEvent.BeforeOpaques, (context, _) =>
            context.DrawRenderers(new DrawSettings("StandardForward", SortMode.BackToFront), DrawFilter.Opaque)));

        scene.RenderFrame();

        Assert.Equal(["Far high queue", "Near low queue"], scene.DrawnObjects("Custom"));
    }

    [Theory]
    [InlineData(1999, false)]
    [InlineData(2000, true)]
    [InlineData(2250, true)]
    [InlineData(2500, true)]
    [InlineData(2501, false)]
    public void Queue_range_bounds_are_inclusive(int queue, bool drawn)
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        scene.AddBox("Box", Vector3.Zero, queue: queue);
        // The filter runs from 2000 to 2500, and the test data puts queues on both bounds, between
        // them and one step outside each.
        PassFeature.Install(scene.Pipeline, new CallbackPass("Custom", PipelineEvent.BeforeOpaques, (context, _) =>
            context.DrawRenderers(new DrawSettings("StandardForward", SortMode.DefaultOpaque), new DrawFilter(2000, 2500))));

        scene.RenderFrame();

        Assert.Equal(drawn, scene.DrawnObjects("Custom").Count == 1);
    }

    [Fact]
    public void Objects_without_a_pass_of_the_tag_are_not_drawn_even_with_an_override_material()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        scene.AddBox("Tagged", Vector3.Zero);
        // Its shader has no pass tagged StandardForward. The override material does have usable
        // passes, so a renderer that looked only at the override would draw this box too.
        scene.AddBox("Untagged", new Vector3(1, 0, 0), shader: scene.OtherOnly);
        var overrideMaterial = new Material(scene.TwoPass, "Override");
        var drawn = new List<(string, string, int)>();
        PassFeature.Install(scene.Pipeline, new CallbackPass("Custom", PipelineEvent.BeforeOpaques, (context, _) =>
            context.DrawRenderers(new DrawSettings("StandardForward", SortMode.DefaultOpaque, overrideMaterial, 1), DrawFilter.All)));

        scene.RenderFrame();

        Assert.Equal(["Tagged"], scene.DrawnObjects("Opaques"));
        // Looked up by the material instance, since the ordinary opaque pass draws the tagged box
        // as well, with its own material. Exactly one match means that the untagged box was left
        // out.
        RecordedEvent custom = Assert.Single(scene.Device.Events, e => e.Kind == RecordedEventKind.Draw && e.Draw.Kind == DrawKind.Renderer && e.Draw.Material == overrideMaterial);
        Assert.Equal("Tagged", custom.Draw.Drawer!.Name);
        // The pass index comes from the draw settings, not from the position of the tagged pass in
        // the box's shader.
        Assert.Equal(1, custom.Draw.Pass);
    }

    [Fact]
    public void Layer_mask_of_the_filter_selects_objects()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        scene.AddBox("Layer 0", Vector3.Zero);
        scene.AddBox("Layer 5", new Vector3(1, 0, 0), layer: 5);
        // The camera sees both boxes, so the filter's mask alone decides: 1 << 5 has only the bit
        // of layer 5 set, and the rest of DrawFilter.All stays as it is.
        PassFeature.Install(scene.Pipeline, new CallbackPass("Custom", PipelineEvent.BeforeOpaques, (context, _) =>
            context.DrawRenderers(new DrawSettings("StandardForward", SortMode.DefaultOpaque), DrawFilter.All with { LayerMask = 1 << 5 })));

        scene.RenderFrame();

        Assert.Equal(["Layer 5"], scene.DrawnObjects("Custom"));
    }

    [Fact]
    public void A_drawer_whose_material_list_was_cleared_to_null_draws_nothing_and_the_others_still_draw()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        // The list itself is null, not empty, so code that walks the materials of a drawer has to
        // allow for that.
        scene.AddBox("Cleared", Vector3.Zero).Materials = null!;
        scene.AddBox("Kept", new Vector3(0, 0, 1));

        scene.RenderFrame();

        Assert.Equal(["Kept"], scene.DrawnObjects("Opaques"));
        // A drawer without materials is a valid state: it is passed over without a message.
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void Equal_draws_keep_registration_order_also_for_a_drawer_with_many_materials()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        MeshDrawer many = scene.AddBox("Many", Vector3.Zero);
        // Together with "Next" this makes 21 draws at one distance. The sort in .NET handles up to
        // 16 elements by insertion, which keeps equal elements in order, but not longer lists, so
        // an order left to chance can show here.
        many.Materials = [.. Enumerable.Range(0, 20).Select(i => new Material(scene.TwoPass, $"M{i}"))];
        scene.AddBox("Next", Vector3.Zero);

        scene.RenderFrame();

        Assert.Equal([.. Enumerable.Repeat("Many", 20), "Next"], scene.DrawnObjects("Opaques"));
    }
}
