using System.Numerics;

namespace Mirvo.Engine.Volumes;

/// <summary>A three-component vector parameter (a position, say); blending interpolates every component by weight.</summary>
public sealed class Vector3Value(Vector3 value, bool overridden = false) : VolumeValue<Vector3>(value, overridden)
{
    protected override Vector3 Interpolate(Vector3 from, Vector3 to, float t) => Vector3.Lerp(from, to, t);
}
