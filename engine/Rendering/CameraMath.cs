using System.Numerics;

namespace Mirvo.Engine.Rendering;

/// <summary>Projection matrices for OpenGL clip space, in System.Numerics' row-vector convention.</summary>
public static class CameraMath
{
    /// <summary>A perspective projection of a right-handed view space looking down -z to clip depth -1 (near) to 1 (far).</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>
    /// Replaces the near plane of <paramref name="projection"/> by <paramref name="clipPlane"/> (view
    /// space), keeping the far corners where they can be: the usual oblique near-plane clipping.
    /// </summary>
    public static Matrix4x4 Oblique(Matrix4x4 projection, Vector4 clipPlane)
    {
        if (!Matrix4x4.Invert(projection, out Matrix4x4 inverse))
            return projection;
        // The clip-space corner opposite the plane, taken back to view space.
        Vector4 q = Vector4.Transform(new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f), inverse);
        float dot = Vector4.Dot(clipPlane, q);
        if (MathF.Abs(dot) < 1e-12f)
            return projection;
        Vector4 c = clipPlane * (2f / dot);
        // Third clip row (z) becomes c minus the fourth (w); in row-vector form those are columns 3 and 4.
        Matrix4x4 result = projection;
        result.M13 = c.X - projection.M14;
        result.M23 = c.Y - projection.M24;
        result.M33 = c.Z - projection.M34;
        result.M43 = c.W - projection.M44;
        return result;
    }

    /// <summary>The six planes of the frustum of <paramref name="worldToClip"/> (x, y, z, w with n·p + w ≥ 0 inside), normalised.</summary>
    public static void FrustumPlanes(in Matrix4x4 worldToClip, Span<Vector4> planes)
    {
        Matrix4x4 m = worldToClip;
        // Column j of the row-vector matrix is clip component j as a function of the world point.
        Vector4 x = new(m.M11, m.M21, m.M31, m.M41);
        Vector4 y = new(m.M12, m.M22, m.M32, m.M42);
        Vector4 z = new(m.M13, m.M23, m.M33, m.M43);
        Vector4 w = new(m.M14, m.M24, m.M34, m.M44);
        planes[0] = w + x;
        planes[1] = w - x;
        planes[2] = w + y;
        planes[3] = w - y;
        planes[4] = w + z;
        planes[5] = w - z;
        for (int i = 0; i < 6; i++)
        {
            float length = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (length > 0)
                planes[i] /= length;
        }
    }

    /// <summary>True when the box is at least partly inside every plane.</summary>
    public static bool Intersects(ReadOnlySpan<Vector4> planes, in Bounds box)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            Vector4 p = planes[i];
            float distance = p.X * box.Center.X + p.Y * box.Center.Y + p.Z * box.Center.Z + p.W;
            float radius = MathF.Abs(p.X) * box.Extents.X + MathF.Abs(p.Y) * box.Extents.Y + MathF.Abs(p.Z) * box.Extents.Z;
            if (distance + radius < 0)
                return false;
        }
        return true;
    }
}
