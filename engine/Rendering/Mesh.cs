using System.Numerics;
using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Triangles with positions, normals and texture coordinates.
/// <para>
/// Front faces wind clockwise as seen from outside, in the left-handed world; normals are computed
/// (smooth) when not given. Devices upload the mesh on first draw and again after <see cref="SetData"/>.
/// </para>
/// </summary>
public sealed class Mesh
{
    /// <summary>Makes a mesh from arrays; <paramref name="normals"/> and <paramref name="uvs"/> may be null.</summary>
    public Mesh(string name, Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        Name = name;
        Positions = [];
        Normals = [];
        Uvs = [];
        Indices = [];
        SetData(positions, indices, normals, uvs);
    }

    public string Name { get; }
    public Vector3[] Positions { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Vector2[] Uvs { get; private set; }
    public int[] Indices { get; private set; }

    /// <summary>The local-space box around every vertex.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Raised by <see cref="SetData"/>, so devices know to upload again.</summary>
    public int Version { get; private set; }

    internal object? DeviceState { get; set; }

    /// <summary>
    /// Replaces the geometry. Throws <see cref="ArgumentException"/> when the arrays disagree in length,
    /// the index count is not a multiple of three or an index points past the vertices.
    /// </summary>
    public void SetData(Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices do not make whole triangles.", nameof(indices));
        if (normals is not null && normals.Length != positions.Length)
            throw new ArgumentException($"Mesh '{Name}': {normals.Length} normals for {positions.Length} positions.", nameof(normals));
        if (uvs is not null && uvs.Length != positions.Length)
            throw new ArgumentException($"Mesh '{Name}': {uvs.Length} texture coordinates for {positions.Length} positions.", nameof(uvs));
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)positions.Length)
                throw new ArgumentException($"Mesh '{Name}': index {indices[i]} at {i} is outside the {positions.Length} vertices.", nameof(indices));
        }
        Positions = positions;
        Indices = indices;
        Normals = normals ?? SmoothNormals(positions, indices);
        Uvs = uvs ?? new Vector2[positions.Length];
        Bounds = Bounds.FromPoints(positions);
        Version++;
    }

    private static Vector3[] SmoothNormals(Vector3[] positions, int[] indices)
    {
        var normals = new Vector3[positions.Length];
        for (int i = 0; i < indices.Length; i += 3)
        {
            Vector3 a = positions[indices[i]], b = positions[indices[i + 1]], c = positions[indices[i + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            normals[indices[i]] += face;
            normals[indices[i + 1]] += face;
            normals[indices[i + 2]] += face;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Axis.Up;
        return normals;
    }

    public override string ToString() => Name;
}
