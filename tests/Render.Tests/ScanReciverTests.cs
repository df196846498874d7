/*
 * Drives receivers by writing the static scan radius and running the headless engine, with the
 * wave centre left at the origin. The Reciver helper logs entry and exit events with their frame
 * number, so the expected lists check order and timing together. The first two tests cover the two
 * ways a receiver goes off, by the wave or by time; the other two cover what the highlight
 * component does to drawers in its material and layer modes.
 */
using System.Numerics;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

/// <summary>Scan receivers and their highlight on a headless engine at 60 frames a second.</summary>
[Collection(ScanStateCollection.Name)]
public sealed class ScanReciverTests
{
    private readonly HeadlessEngine _host = new();
    private readonly List<string> _events = [];

    /// <summary>
    /// xUnit creates a new instance for each test, but the scan state is static and would carry
    /// over the last test's wave, so it is reset here.
    /// </summary>
    public ScanReciverTests()
    {
        ScanVolume.scanPos = Vector3.Zero;
        ScanVolume.scanRadius = 0f;
    }

    [Fact]
    public void With_scan_end_entering_and_leaving_the_wave_raise_one_event_each()
    {
        ScanReciver reciver = Reciver(new Vector3(0, 0, 5));

        // The receiver is 5 units from the centre: outside at radius 4, in on frame 2, still in at
        // 8, off on frame 4. Frame 5 shows that staying outside raises nothing more.
        Frame(radius: 4f);
        Frame(radius: 5f);   // exactly at the radius counts as inside
        bool inside = reciver.InScan;
        Frame(radius: 8f);
        Frame(radius: 0f);   // the wave ended
        Frame(radius: 0f);

        Assert.True(inside);
        Assert.False(reciver.InScan);
        Assert.Equal(["in@2", "off@4"], _events);
    }

    [Fact]
    public void With_time_the_off_event_comes_after_the_time_out_from_the_latest_entry_whether_inside_or_not()
    {
        ScanReciver reciver = Reciver(new Vector3(0, 0, 5));
        reciver.offBy = ScanReciver.OffBy.Time;
        // Half a second is 30 frames. Counted from the entry on frame 1 the event would come on
        // frame 31, but the entry on frame 21 starts the count again, which gives frame 51.
        reciver.timeToOff = 0.5f;

        Frame(radius: 6f);                        // frame 1: in
        for (int i = 2; i <= 10; i++)
            Frame(radius: 6f);
        Frame(radius: 0f);                        // frame 11: out, no event
        for (int i = 12; i <= 20; i++)
            Frame(radius: 0f);
        Frame(radius: 6f);                        // frame 21: in again, the time-out starts over
        for (int i = 22; i <= 60; i++)
            Frame(radius: i < 40 ? 6f : 0f);

        Assert.Equal(["in@1", "in@21", "off@51"], _events);
    }

    [Fact]
    public void The_highlight_material_is_appended_once_and_removal_takes_it_not_an_own_material_of_the_same_shader()
    {
        Material own = Unlit("Own"), highlight = Unlit("Highlight"), other = Unlit("Other");
        ScanReciver reciver = Reciver(Vector3.Zero);
        OnScanHighlight light = reciver.SceneObject.AddComponent<OnScanHighlight>();
        light.highlightMaterial = highlight;
        MeshDrawer body = Drawer(reciver.SceneObject, own, other);
        MeshDrawer child = Drawer(new SceneObject("Child", _host.Engine), own);
        child.Transform.SetParent(reciver.Transform);
        MeshDrawer hidden = Drawer(new SceneObject("Hidden", _host.Engine), own);
        hidden.Transform.SetParent(reciver.Transform);
        hidden.SceneObject.SetActive(false);
        _host.Run();

        // The events are raised by hand, as radius 0 means no wave. The second raise must not
        // append the highlight again.
        reciver.onInScan.Raise();
        reciver.onInScan.Raise();
        Material[] applied = body.Materials, appliedChild = child.Materials;
        // Activated between apply and removal, so the removal meets a drawer that never received
        // the highlight.
        hidden.SceneObject.SetActive(true);
        reciver.onOffScan.Raise();

        Assert.Equal([own, other, highlight], applied);
        Assert.Equal([own, highlight], appliedChild);
        Assert.Equal([own, other], body.Materials);
        Assert.Equal([own], child.Materials);
        Assert.Equal([own], hidden.Materials);   // left out of the apply, so nothing of it is removed
    }

    [Fact]
    public void In_layer_mode_the_highlight_moves_the_renderers_to_its_layer_and_removal_puts_them_on_the_default_layer()
    {
        ScanReciver reciver = Reciver(Vector3.Zero);
        OnScanHighlight light = reciver.SceneObject.AddComponent<OnScanHighlight>();
        light.mode = OnScanHighlight.HighlightMode.ChangeLayer;
        light.highlightLayer = 8;
        light.defaultLayer = 2;
        MeshDrawer body = Drawer(reciver.SceneObject, Unlit("Own"));
        // A layer that is neither 8 nor 2, so ending on 2 proves that the configured default is
        // used and not the layer from before.
        reciver.SceneObject.Layer = 5;
        _host.Run();

        Frame(radius: 1f);
        int highlighted = body.Layer;
        Frame(radius: 0f);

        Assert.Equal(8, highlighted);
        Assert.Equal(2, body.Layer);
        Assert.Single(body.Materials);
    }

    private ScanReciver Reciver(Vector3 position)
    {
        var obj = new SceneObject("Receiver", _host.Engine);
        obj.Transform.LocalPosition = position;
        ScanReciver reciver = obj.AddComponent<ScanReciver>();
        reciver.onInScan.Add(() => _events.Add($"in@{_host.Engine.Clock.FrameCount}"));
        reciver.onOffScan.Add(() => _events.Add($"off@{_host.Engine.Clock.FrameCount}"));
        return reciver;
    }

    /// <summary>
    /// The radius is written before the run, so the frame that follows already sees it.
    /// </summary>
    private void Frame(float radius)
    {
        ScanVolume.scanRadius = radius;
        _host.Run();
    }

    private Material Unlit(string name) => new(_host.Engine.Rendering.Shaders.Find("Mirvo/Unlit")!, name);

    private static MeshDrawer Drawer(SceneObject obj, params Material[] materials)
    {
        MeshDrawer drawer = obj.AddComponent<MeshDrawer>();
        drawer.Mesh = BuiltinMeshes.Cube;
        drawer.Materials = materials;
        return drawer;
    }
}
