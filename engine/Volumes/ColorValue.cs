using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Volumes;

/// <summary>A colour parameter; blending interpolates every channel by weight.</summary>
public sealed class ColorValue(Color value, bool overridden = false) : VolumeValue<Color>(value, overridden)
{
    protected override Color Interpolate(Color from, Color to, float t) => Color.Lerp(from, to, t);
}
