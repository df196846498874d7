using System.Numerics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// One draw as the device receives it: geometry (a mesh, or none for a full-screen triangle), a
/// material pass, the object's matrix and property block, and the globals to fall back to.
/// </summary>
public readonly struct DeviceDraw
{
    public DrawKind Kind { get; init; }

    /// <summary>The scene renderer drawn, for <see cref="DrawKind.Renderer"/>.</summary>
    public MeshDrawer? Drawer { get; init; }

    /// <summary>The mesh, or null for the full-screen triangle of a blit.</summary>
    public Mesh? Mesh { get; init; }

    public Material Material { get; init; }
    public int Pass { get; init; }
    public Matrix4x4 ObjectToWorld { get; init; }

    /// <summary>Per-object values, looked up before the material's; may be null.</summary>
    public PropertyStore? Properties { get; init; }

    /// <summary>The blit source (also bound as "_MainTex" in the globals).</summary>
    public Texture? Source { get; init; }

    public PropertyStore Globals { get; init; }
    public KeywordSet GlobalKeywords { get; init; }

    /// <summary>Swap front and back faces.</summary>
    public bool InvertCulling { get; init; }
}
