using Mirvo.Engine.Scene;

namespace Mirvo.Engine.Routines;

/// <summary>
/// Raises <see cref="Elapsed"/> once <see cref="Delay"/> seconds of scaled time have passed since the
/// component started, then every <see cref="Interval"/> seconds while that is above 0: a way for a scene
/// file to call a method of another component at a time, by wiring the event to it. It raises at most
/// once a frame; a frame longer than the interval does not raise twice.
/// </summary>
public sealed class TimedEvent : Component
{
    // Sums of frame times such as 30 × 1/60 s reach 0.5 s on the frame they should, despite rounding.
    private const double Tolerance = 1e-6;

    /// <summary>Seconds from the start to the first raise.</summary>
    public float Delay = 1f;

    /// <summary>Seconds between later raises; 0 or below raises once.</summary>
    public float Interval;

    /// <summary>Raised when the time has come.</summary>
    public ComponentEvent Elapsed = new();

    private double _due = double.NaN;

    protected override void OnStarted() => _due = Engine.Clock.Time + Delay;

    protected override void OnFrame()
    {
        double now = Engine.Clock.Time;
        // NaN, once a single raise is done, compares false.
        if (!(now + Tolerance >= _due))
            return;
        _due = Interval > 0f ? Math.Max(_due + Interval, now) : double.NaN;
        Elapsed.Raise();
    }
}
