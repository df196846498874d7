namespace Mirvo.Engine.Animation;

/// <summary>A timed transition: after <see cref="ExitTime"/> seconds in state <see cref="From"/>, the animator enters <see cref="To"/>.</summary>
public sealed class AnimatorTransition
{
    /// <summary>The state the transition leaves.</summary>
    public string From { get; set; } = string.Empty;

    /// <summary>The state the transition enters.</summary>
    public string To { get; set; } = string.Empty;

    /// <summary>Seconds of scaled time spent in <see cref="From"/> before the transition fires.</summary>
    public float ExitTime { get; set; }
}
