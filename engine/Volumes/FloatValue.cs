namespace Mirvo.Engine.Volumes;

/// <summary>A float parameter; blending interpolates linearly by weight.</summary>
public class FloatValue(float value, bool overridden = false) : VolumeValue<float>(value, overridden)
{
    protected override float Interpolate(float from, float to, float t) => from + (to - from) * t;
}
