namespace Mirvo.Engine;

/// <summary>Frame timing: the time since the previous frame, scaled by <see cref="TimeScale"/> and unscaled.</summary>
public sealed class FrameClock
{
    /// <summary>Seconds between the previous frame and this one, times <see cref="TimeScale"/>.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds between the previous frame and this one, unaffected by <see cref="TimeScale"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>The game's time scale: 1 is real time, 0 pauses scaled time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(double unscaledSeconds)
    {
        if (!double.IsFinite(unscaledSeconds) || unscaledSeconds < 0)
            unscaledSeconds = 0;
        UnscaledDeltaTime = (float)unscaledSeconds;
        DeltaTime = (float)(unscaledSeconds * TimeScale);
        UnscaledTime += unscaledSeconds;
        Time += unscaledSeconds * TimeScale;
        FrameCount++;
    }
}
