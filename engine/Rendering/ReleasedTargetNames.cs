namespace Mirvo.Engine.Rendering;

/// <summary>
/// The names whose render target was given back. When a target goes back to the pool, every global
/// naming it stops naming it at once and each such name is remembered: a later write of the name is
/// skipped and a later read gets the default texture (one warning each per name, from the target
/// resolver), so no name reaches the texture the pool lends to its next owner.
/// </summary>
internal sealed class ReleasedTargetNames(PropertyStore globals)
{
    private readonly HashSet<int> _ids = [];

    /// <summary>Every global naming <paramref name="texture"/> stops naming it; its names count as released.</summary>
    public void Unname(Texture texture) => globals.RemoveTexture(texture, _ids);

    /// <summary>Counts <paramref name="id"/> as released, whether or not a global named its target.</summary>
    public void Add(int id) => _ids.Add(id);

    /// <summary>Stops counting <paramref name="id"/> as released (its name is allocated again).</summary>
    public void Remove(int id) => _ids.Remove(id);

    /// <summary>True when <paramref name="id"/> was released and not allocated since.</summary>
    public bool Contains(int id) => _ids.Contains(id);
}
