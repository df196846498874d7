using System.Diagnostics;

namespace Mirvo.Engine.Platform;

/// <summary>
/// Holds a frame-rate cap by waiting between frames. Deadlines advance by whole frame periods, so
/// the average rate holds the cap even when single waits overshoot; after a stall of more than a
/// frame it starts afresh rather than rushing to catch up.
/// </summary>
public sealed class FramePacer
{
    private long _deadline;

    /// <summary>
    /// How long to wait at <paramref name="now"/> (in <see cref="Stopwatch"/> ticks) to hold
    /// <paramref name="targetFrameRate"/>; zero when uncapped (0 or less) or already late.
    /// </summary>
    public TimeSpan TimeToWait(long now, int targetFrameRate)
    {
        if (targetFrameRate <= 0)
        {
            _deadline = 0;
            return TimeSpan.Zero;
        }
        long period = Stopwatch.Frequency / targetFrameRate;
        _deadline = _deadline == 0 || now - _deadline > period ? now + period : _deadline + period;
        long wait = _deadline - now;
        return wait > 0 ? TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency) : TimeSpan.Zero;
    }

    /// <summary>Waits as <see cref="TimeToWait"/> says: sleeps for the bulk of it, spins for the last millisecond.</summary>
    public void Wait(int targetFrameRate)
    {
        long now = Stopwatch.GetTimestamp();
        TimeSpan wait = TimeToWait(now, targetFrameRate);
        if (wait <= TimeSpan.Zero)
            return;
        long until = now + (long)(wait.TotalSeconds * Stopwatch.Frequency);
        if (wait > TimeSpan.FromMilliseconds(1.5))
            Thread.Sleep(wait - TimeSpan.FromMilliseconds(1));
        while (Stopwatch.GetTimestamp() < until)
            Thread.SpinWait(64);
    }
}
