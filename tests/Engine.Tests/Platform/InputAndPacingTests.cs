using System.Diagnostics;
using Mirvo.Engine.Input;
using Mirvo.Engine.Platform;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Platform;

public sealed class InputAndPacingTests
{
    [Fact]
    public void A_key_went_down_only_in_the_frame_after_the_press_and_is_held_until_released()
    {
        var host = new HeadlessEngine();
        var keyboard = host.Engine.Keyboard;

        keyboard.SetKey(Key.Space, true);
        keyboard.SetKey(Key.Space, false); // pressed and released between two frames
        Assert.True(keyboard.WentDown(Key.Space));
        Assert.False(keyboard.IsHeld(Key.Space));
        host.Run();
        Assert.False(keyboard.WentDown(Key.Space));

        keyboard.SetKey(Key.A, true);
        host.Run();
        keyboard.SetKey(Key.A, true); // a repeat is not a new press
        Assert.True(keyboard.IsHeld(Key.A));
        Assert.False(keyboard.WentDown(Key.A));
        keyboard.SetKey(9999, true); // outside the table: ignored
    }

    [Fact]
    public void The_pacer_waits_out_each_frame_period_and_restarts_after_a_stall()
    {
        var pacer = new FramePacer();
        long f = Stopwatch.Frequency;
        long start = 10 * f;

        Assert.Equal(0.02, pacer.TimeToWait(start, 50).TotalSeconds, 3);            // first frame: a full period
        Assert.Equal(0.015, pacer.TimeToWait(start + f / 40, 50).TotalSeconds, 3);  // 25 ms in: the next deadline is 40 ms
        Assert.Equal(0.02, pacer.TimeToWait(start + f, 50).TotalSeconds, 3);        // after a stall: a fresh full period
        Assert.Equal(TimeSpan.Zero, pacer.TimeToWait(start, -1));                   // uncapped
    }
}
