namespace Mirvo.Engine.Rendering;

/// <summary>Shader keywords switched on, by identifier; a material's own or the pipeline's globals.</summary>
public sealed class KeywordSet
{
    private readonly HashSet<int> _enabled = [];

    public void Enable(string keyword) => _enabled.Add(ShaderIds.Get(keyword));
    public void Enable(int id) => _enabled.Add(id);
    public void Disable(string keyword) => _enabled.Remove(ShaderIds.Get(keyword));
    public void Disable(int id) => _enabled.Remove(id);
    public void Set(int id, bool on)
    {
        if (on)
            _enabled.Add(id);
        else
            _enabled.Remove(id);
    }

    public bool IsEnabled(string keyword) => _enabled.Contains(ShaderIds.Get(keyword));
    public bool IsEnabled(int id) => _enabled.Contains(id);
    public void Clear() => _enabled.Clear();

    /// <summary>Makes this set equal to <paramref name="source"/>.</summary>
    public void CopyFrom(KeywordSet source)
    {
        _enabled.Clear();
        // The set's own enumerator, not UnionWith's interface one: snapshots copy keywords per draw.
        foreach (int id in source._enabled)
            _enabled.Add(id);
    }
}
