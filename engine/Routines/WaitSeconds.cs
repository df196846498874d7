namespace Mirvo.Engine.Routines;

/// <summary>Yielded from a routine: resume once this much scaled time has passed.</summary>
public sealed class WaitSeconds(float seconds)
{
    /// <summary>The wait in seconds of scaled frame time.</summary>
    public float Seconds { get; } = seconds;
}
