using System.Numerics;
using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// The meshes every scene can name: "Cube" (1 unit), "Sphere" (diameter 1), "Plane" (10 by 10 units
/// in x and z, facing +y) and "Quad" (1 unit in x and y, facing -z, towards a camera looking along +z).
/// </summary>
public static class BuiltinMeshes
{
    private static readonly Lazy<Mesh> CubeMesh = new(BuildCube);
    private static readonly Lazy<Mesh> SphereMesh = new(BuildSphere);
    private static readonly Lazy<Mesh> PlaneMesh = new(() => BuildFaces("Plane", [(Axis.Up, Axis.Forward)], 10f, 0f));
    private static readonly Lazy<Mesh> QuadMesh = new(() => BuildFaces("Quad", [(-Axis.Forward, Axis.Up)], 1f, 0f));

    public static Mesh Cube => CubeMesh.Value;
    public static Mesh Sphere => SphereMesh.Value;
    public static Mesh Plane => PlaneMesh.Value;
    public static Mesh Quad => QuadMesh.Value;

    /// <summary>The built-in mesh called <paramref name="name"/>, or null.</summary>
    public static Mesh? Find(string name) => name switch
    {
        "Cube" => Cube,
        "Sphere" => Sphere,
        "Plane" => Plane,
        "Quad" => Quad,
        _ => null,
    };

    private static Mesh BuildCube() => BuildFaces("Cube",
        [
            (Axis.Right, Axis.Up), (-Axis.Right, Axis.Up),
            (Axis.Up, Axis.Forward), (-Axis.Up, -Axis.Forward),
            (Axis.Forward, Axis.Up), (-Axis.Forward, Axis.Up),
        ], 1f, 0.5f);

    /// <summary>
    /// Square faces of side <paramref name="size"/>, each at <paramref name="offset"/> along its normal.
    /// Seen from outside (looking along -normal) a face's right is cross(normal, up) in the left-handed
    /// world, which gives clockwise triangles.
    /// </summary>
    private static Mesh BuildFaces(string name, (Vector3 Normal, Vector3 Up)[] faces, float size, float offset)
    {
        var positions = new Vector3[faces.Length * 4];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        var indices = new int[faces.Length * 6];
        for (int f = 0; f < faces.Length; f++)
        {
            (Vector3 n, Vector3 up) = faces[f];
            Vector3 right = Vector3.Cross(n, up) * (size * 0.5f);
            Vector3 v = up * (size * 0.5f);
            Vector3 c = n * offset;
            int b = f * 4;
            positions[b] = c - right - v;
            positions[b + 1] = c - right + v;
            positions[b + 2] = c + right + v;
            positions[b + 3] = c + right - v;
            uvs[b] = new Vector2(0, 0);
            uvs[b + 1] = new Vector2(0, 1);
            uvs[b + 2] = new Vector2(1, 1);
            uvs[b + 3] = new Vector2(1, 0);
            for (int k = 0; k < 4; k++)
                normals[b + k] = n;
            int[] quad = [b, b + 1, b + 2, b, b + 2, b + 3];
            quad.CopyTo(indices, f * 6);
        }
        return new Mesh(name, positions, indices, normals, uvs);
    }

    private static Mesh BuildSphere()
    {
        const int Segments = 32, Rings = 16;
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int r = 0; r <= Rings; r++)
        {
            float lat = MathF.PI * r / Rings - MathF.PI / 2;
            for (int s = 0; s <= Segments; s++)
            {
                float lon = 2 * MathF.PI * s / Segments;
                positions.Add(new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon)) * 0.5f);
                uvs.Add(new Vector2((float)s / Segments, (float)r / Rings));
            }
        }
        var indices = new List<int>();
        for (int r = 0; r < Rings; r++)
        {
            for (int s = 0; s < Segments; s++)
            {
                int a = r * (Segments + 1) + s, b = a + Segments + 1;
                AddFront(positions, indices, a, b, b + 1);
                AddFront(positions, indices, a, b + 1, a + 1);
            }
        }
        var normals = new Vector3[positions.Count];
        for (int i = 0; i < normals.Length; i++)
            normals[i] = Vector3.Normalize(positions[i]);
        return new Mesh("Sphere", [.. positions], [.. indices], normals, [.. uvs]);
    }

    /// <summary>Adds a triangle wound so that it faces away from the centre; skips the slivers at the poles.</summary>
    private static void AddFront(List<Vector3> positions, List<int> indices, int a, int b, int c)
    {
        Vector3 pa = positions[a], pb = positions[b], pc = positions[c];
        Vector3 face = Vector3.Cross(pb - pa, pc - pa);
        if (face.LengthSquared() < 1e-12f)
            return;
        bool outward = Vector3.Dot(face, pa + pb + pc) > 0;
        indices.Add(a);
        indices.Add(outward ? b : c);
        indices.Add(outward ? c : b);
    }
}
