namespace Mirvo.Engine.Volumes;

/// <summary>A float parameter kept within [<see cref="Min"/>, <see cref="Max"/>].</summary>
public sealed class ClampedFloatValue : FloatValue
{
    public ClampedFloatValue(float value, float min, float max, bool overridden = false)
        : base(value, overridden)
    {
        Min = min;
        Max = max;
        Value = value;
    }

    public float Min { get; }
    public float Max { get; }

    // The base constructor stores the first value as given; ours stores it again once the bounds exist.
    protected override float Limit(float value) => Min <= Max ? Math.Clamp(value, Min, Max) : value;
}
