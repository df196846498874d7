namespace Mirvo.Engine.Volumes;

/// <summary>A float parameter kept at or above <see cref="Min"/>.</summary>
public sealed class MinFloatValue : FloatValue
{
    public MinFloatValue(float value, float min, bool overridden = false)
        : base(value, overridden)
    {
        Min = min;
        Value = value;
    }

    public float Min { get; }

    protected override float Limit(float value) => Math.Max(value, Min);
}
