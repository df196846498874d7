/*
 * Loads the demo scene on a headless engine and checks that its wave starts only after a delay,
 * and that a receiver within reach then carries the highlight material after its own.
 */
using System.Numerics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

[Collection(ScanStateCollection.Name)]
public sealed class ScanDemoSceneTests
{
    [Fact]
    public void The_demo_scene_starts_a_wave_at_its_time_and_the_receivers_it_reaches_light_up()
    {
        ScanVolume.scanRadius = 0f;
        var host = new HeadlessEngine();
        host.Engine.Types.Add(typeof(ScanVolume).Assembly);
        host.Engine.LoadScene("demo-scan");
        MeshDrawer receiver = host.Engine.FindObject("Scan Receiver 2")!.GetComponent<MeshDrawer>()!;

        // At frame 140 the radius is still 0; 60 frames later it must lie between 1.5 and 3.
        host.Run(140);
        float before = ScanVolume.scanRadius;
        host.Run(60);

        Assert.Empty(host.Log.Texts);
        Assert.Equal(0f, before);
        Assert.Equal(new Vector3(0, 0, 2), ScanVolume.scanPos);
        Assert.InRange(ScanVolume.scanRadius, 1.5f, 3f);
        Assert.Equal(["ScanReceiver", "ScanHighlight"], receiver.Materials.Select(m => m.Name));
    }
}
