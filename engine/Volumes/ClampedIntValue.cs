namespace Mirvo.Engine.Volumes;

/// <summary>
/// An integer parameter kept within [<see cref="Min"/>, <see cref="Max"/>]; blending takes the target's
/// value when the weight is above 0.
/// </summary>
public sealed class ClampedIntValue : VolumeValue<int>
{
    public ClampedIntValue(int value, int min, int max, bool overridden = false)
        : base(value, overridden)
    {
        Min = min;
        Max = max;
        Value = value;
    }

    public int Min { get; }
    public int Max { get; }

    // The base constructor stores the first value as given; ours stores it again once the bounds exist.
    protected override int Limit(int value) => Min <= Max ? Math.Clamp(value, Min, Max) : value;
}
