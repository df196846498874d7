namespace Mirvo.Engine.Rendering;

/// <summary>Shader keywords switched on, by identifier; a material's own or the pipeline's globals.</summary>
public sealed class KeywordSet
{
    private readonly HashSet<int> _enabled = [];

    /// <summary>Counts changes: equal versions of one set hold equal keywords (a recording can share its copy).</summary>
    public long Version { get; private set; }

    public void Enable(string keyword) => Set(ShaderIds.Get(keyword), true);
    public void Enable(int id) => Set(id, true);
    public void Disable(string keyword) => Set(ShaderIds.Get(keyword), false);
    public void Disable(int id) => Set(id, false);

    public void Set(int id, bool on)
    {
        if (on ? _enabled.Add(id) : _enabled.Remove(id))
            Version++;
    }

    public bool IsEnabled(string keyword) => _enabled.Contains(ShaderIds.Get(keyword));
    public bool IsEnabled(int id) => _enabled.Contains(id);

    public void Clear()
    {
        _enabled.Clear();
        Version++;
    }

    /// <summary>Makes this set equal to <paramref name="source"/>.</summary>
    public void CopyFrom(KeywordSet source)
    {
        _enabled.Clear();
        // The set's own enumerator, not UnionWith's interface one: snapshots copy keywords per draw.
        foreach (int id in source._enabled)
            _enabled.Add(id);
        Version++;
    }
}
