using System.Numerics;

namespace Mirvo.Engine.Volumes;

/// <summary>A four-component vector parameter; blending interpolates every component by weight.</summary>
public sealed class VectorValue(Vector4 value, bool overridden = false) : VolumeValue<Vector4>(value, overridden)
{
    protected override Vector4 Interpolate(Vector4 from, Vector4 to, float t) => Vector4.Lerp(from, to, t);
}
