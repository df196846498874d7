/*
 * Tests that an exception in one event listener is logged and stops neither the listeners after it
 * nor the frame being rendered. The first test raises a bare `SceneEvent`; the second goes through
 * a recorded scene with two cameras.
 */
using System.Numerics;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Events;

public sealed class SceneEventTests
{
    [Fact]
    public void A_throwing_listener_is_logged_and_the_listeners_after_it_are_still_called()
    {
        var engine = new HeadlessEngine();
        var raised = new SceneEvent<int>(engine.Engine.Log);
        var calls = new List<string>();
        raised.Add(n => calls.Add($"first {n}"));
        // Sits between two recording listeners, so the list shows both that the earlier one ran
        // and that the later one was still reached.
        raised.Add(_ => throw new InvalidOperationException("listener failure"));
        raised.Add(n => calls.Add($"third {n}"));

        raised.Raise(7);

        Assert.Equal(["first 7", "third 7"], calls);
        LogEntry entry = Assert.Single(engine.Log.Entries);
        Assert.Equal(LogKind.Exception, entry.Kind);
        Assert.Contains("listener failure", entry.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_throwing_camera_begin_listener_costs_no_camera_of_the_frame()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Empty);
        scene.AddCamera("First", Vector3.Zero, depth: 0);
        scene.AddCamera("Second", Vector3.Zero, depth: 1);
        var begun = new List<string>();
        // Added ahead of the recording listener, so a camera's name gets into the list only if the
        // event goes on after the exception.
        scene.World.CameraBegin.Add(begin => throw new InvalidOperationException($"cannot begin {begin.Camera.Name}"));
        scene.World.CameraBegin.Add(begin => begun.Add(begin.Camera.Name));

        scene.RenderFrame();

        Assert.Equal(["First", "Second"], begun);
        // One Present group per camera: two cameras give two groups, and the next line expects two
        // logged exceptions, one per CameraBegin.
        Assert.Equal(2, scene.Events.Count(e => e.Kind == RecordedEventKind.PushGroup && e.Name == "Present"));
        Assert.Equal(2, scene.Log.Entries.Count(e => e.Kind == LogKind.Exception && e.Text.Contains("cannot begin", StringComparison.Ordinal)));
    }
}
