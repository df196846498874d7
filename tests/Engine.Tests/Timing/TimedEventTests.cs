/*
 * Checks on which frames a timer component raises its event, by recording the frame count in a
 * handler while a headless engine runs.
 */
using Mirvo.Engine.Routines;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Timing;

public sealed class TimedEventTests
{
    /// <summary>
    /// At 1/60 s a frame, 0.5 s is 30 frames after frame 1, hence 31, and a 1 s interval adds 60
    /// each time. An interval of 0 raises once only.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, new long[] { 31 })]
    [InlineData(0.5f, 1f, new long[] { 31, 91, 151 })]
    [InlineData(0f, 0f, new long[] { 1 })]
    public void The_event_comes_after_the_delay_and_then_every_interval_on_the_frame_it_is_due(float delay, float interval, long[] frames)
    {
        var host = new HeadlessEngine();
        var timer = new SceneObject("Timer", host.Engine).AddComponent<TimedEvent>();
        timer.Delay = delay;
        timer.Interval = interval;
        var raisedOn = new List<long>();
        timer.Elapsed.Add(() => raisedOn.Add(host.Engine.Clock.FrameCount));

        host.Run(180);

        Assert.Equal(frames, raisedOn);
    }

    [Fact]
    public void A_frame_longer_than_the_interval_raises_once()
    {
        var host = new HeadlessEngine();
        var timer = new SceneObject("Timer", host.Engine).AddComponent<TimedEvent>();
        timer.Delay = 0.1f;
        timer.Interval = 0.1f;
        int raised = 0;
        timer.Elapsed.Add(() => raised++);
        host.Run();

        // This one frame spans the delay and several intervals, yet missed intervals are not made
        // up.
        host.Run(1, frameTime: 1.0);

        Assert.Equal(1, raised);
    }
}
