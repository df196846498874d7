using System.Numerics;

namespace Mirvo.Engine.Rendering;

/// <summary>The renderers a camera sees: in its culling mask and at least partly inside its frustum.</summary>
public sealed class CullResults
{
    private readonly List<VisibleObject> _visible = [];

    public int Count => _visible.Count;

    public VisibleObject this[int index] => _visible[index];

    /// <summary>Culls <paramref name="drawers"/> for a camera's matrices and mask, replacing the previous result.</summary>
    internal void Cull(IReadOnlyList<MeshDrawer> drawers, in Matrix4x4 worldToView, in Matrix4x4 projection, int cullingMask)
    {
        _visible.Clear();
        Span<Vector4> planes = stackalloc Vector4[6];
        CameraMath.FrustumPlanes(worldToView * projection, planes);
        for (int i = 0; i < drawers.Count; i++)
        {
            MeshDrawer drawer = drawers[i];
            if (drawer.Mesh is null || (cullingMask & (1 << drawer.Layer)) == 0)
                continue;
            Bounds bounds = drawer.WorldBounds;
            if (!CameraMath.Intersects(planes, bounds))
                continue;
            // View space looks down -z, so the distance in front of the camera is -z.
            float distance = -Vector3.Transform(bounds.Center, worldToView).Z;
            _visible.Add(new VisibleObject(drawer, distance));
        }
    }
}
