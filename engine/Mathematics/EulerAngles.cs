using System.Numerics;

namespace Mirvo.Engine.Mathematics;

/// <summary>Euler angles in degrees, applied about z, then x, then y (roll, pitch, yaw).</summary>
public static class EulerAngles
{
    /// <summary>The rotation for <paramref name="degrees"/> (x pitch, y yaw, z roll).</summary>
    public static Quaternion ToQuaternion(Vector3 degrees)
    {
        const float toRadians = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
    }
}
