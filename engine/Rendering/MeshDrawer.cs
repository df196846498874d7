using Mirvo.Engine.Scene;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's place with one or more materials (each material draws the whole
/// mesh once). The object's layer decides which cameras and filters see it.
/// </summary>
public sealed class MeshDrawer : Component
{
    public Mesh? Mesh;

    /// <summary>The renderer's own materials, in draw order.</summary>
    public Material[] Materials = [];

    /// <summary>Per-object values that take precedence over the materials'; null for none.</summary>
    public DrawProperties? Properties;

    /// <summary>The first material, or null; setting it replaces the list with that one material.</summary>
    public Material? Material
    {
        get => Materials is { Length: > 0 } materials ? materials[0] : null;
        set => Materials = value is null ? [] : [value];
    }

    /// <summary>The object's layer (0 to 31).</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The world-space box around the mesh, or a zero box at the object when it has none.</summary>
    public Bounds WorldBounds => Mesh is null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transform(Transform.LocalToWorld);

    /// <summary>Order of registration, the last tie-breaker of every sort so that draws are deterministic.</summary>
    internal int Order { get; set; }

    protected override void OnEnabled() => Engine.Rendering.AddDrawer(this);

    protected override void OnDisabled() => Engine.Rendering.RemoveDrawer(this);
}
