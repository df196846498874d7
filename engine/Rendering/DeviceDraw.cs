using System.Numerics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// One draw as the device receives it: geometry (a mesh, or none for a full-screen triangle), a
/// material pass, the object's matrix and property block, and the globals to fall back to.
/// </summary>
public readonly struct DeviceDraw
{
    private static readonly int MainTexId = ShaderIds.Get("_MainTex");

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

    /// <summary>
    /// Textures that stand in for what the draw would otherwise sample under their names, looked up
    /// first: copies of bound targets the draw reads, so it never samples what it draws into. May be null.
    /// </summary>
    public PropertyStore? Substitutes { get; init; }

    public PropertyStore Globals { get; init; }
    public KeywordSet GlobalKeywords { get; init; }

    /// <summary>Swap front and back faces.</summary>
    public bool InvertCulling { get; init; }

    /// <summary>
    /// The value the draw gives the shader property <paramref name="id"/>: a stand-in, the blit source
    /// for "_MainTex", the object's value, the material's, the shader's declared default (a declared
    /// property never reads the global of its name), else the global. <paramref name="fallbackTexture"/>
    /// names the default texture a sampler gets when the value holds none: the declared default of a
    /// declared texture, also one the object or material set to none.
    /// </summary>
    public PropertyValue Lookup(int id, out string fallbackTexture)
    {
        fallbackTexture = "white";
        PropertyValue value;
        if (Substitutes is not null && Substitutes.TryGet(id, out value))
            return value;
        if (id == MainTexId && Source is not null)
            return PropertyValue.OfTexture(Source);
        if ((Properties is not null && Properties.TryGet(id, out value)) || Material.TryGet(id, out value))
        {
            // A texture set to none is the shader's declared default, not white.
            if (value.Kind == PropertyKind.Texture && value.Texture is null && Material.Shader.FindProperty(id) is { } own)
                fallbackTexture = own.DefaultTextureName;
            return value;
        }
        if (Material.Shader.FindProperty(id) is { } declared)
        {
            fallbackTexture = declared.DefaultTextureName;
            return declared.Default;
        }
        return Globals.TryGet(id, out value) ? value : default;
    }
}
