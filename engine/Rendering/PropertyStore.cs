using System.Numerics;
using System.Runtime.InteropServices;
using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Shader property values by property identifier: what materials, per-object property blocks and the
/// pipeline's globals hold.
/// <para>
/// A draw looks a uniform up in the object's block, then its material; a property the shader
/// declares then takes the shader's default, and only an undeclared one reads the globals.
/// </para>
/// </summary>
public class PropertyStore
{
    // The identifiers of the latest changes, so that a recording can copy only what changed since
    // its last snapshot; a small ring, since a recording snapshots between every few changes.
    internal const int JournalLength = 16;
    private readonly Dictionary<int, PropertyValue> _values = [];
    private readonly int[] _journal = new int[JournalLength];
    // The identifiers whose values hold a texture: the pool asks about textures every frame and a
    // release removes them, and a store holds few textures among many values.
    private readonly List<int> _textureIds = [];
    private long _journalStart;

    /// <summary>Number of properties set.</summary>
    public int Count => _values.Count;

    /// <summary>The values by identifier, for snapshots.</summary>
    internal Dictionary<int, PropertyValue> Values => _values;

    public void SetFloat(int id, float value) => Set(id, PropertyValue.OfFloat(value));
    public void SetFloat(string name, float value) => SetFloat(ShaderIds.Get(name), value);
    public void SetInt(int id, int value) => Set(id, PropertyValue.OfInt(value));
    public void SetInt(string name, int value) => SetInt(ShaderIds.Get(name), value);
    public void SetVector(int id, Vector4 value) => Set(id, PropertyValue.OfVector(value));
    public void SetVector(string name, Vector4 value) => SetVector(ShaderIds.Get(name), value);
    public void SetColor(int id, Color value) => Set(id, PropertyValue.OfColor(value.ToVector4()));
    public void SetColor(string name, Color value) => SetColor(ShaderIds.Get(name), value);
    public void SetMatrix(int id, Matrix4x4 value) => Set(id, PropertyValue.OfMatrix(value));
    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(ShaderIds.Get(name), value);
    public void SetTexture(int id, Texture? value) => Set(id, PropertyValue.OfTexture(value));
    public void SetTexture(string name, Texture? value) => SetTexture(ShaderIds.Get(name), value);

    /// <summary>Sets a value of any kind.</summary>
    public void Set(int id, in PropertyValue value)
    {
        ref PropertyValue slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, id, out bool existed);
        if (existed && slot.SameAs(value))
            return;
        bool hadTexture = existed && slot.Texture is not null;
        slot = value;
        if (value.Texture is not null && !hadTexture)
            _textureIds.Add(id);
        else if (value.Texture is null && hadTexture)
            _textureIds.Remove(id);
        Changed(id);
    }

    /// <summary>Counts changes: equal versions of one store hold equal values (a recording can share its copy).</summary>
    public long Version { get; private set; }

    /// <summary>
    /// The identifiers changed (set to another value or removed) since <paramref name="version"/>, in
    /// order, possibly repeated; false when the store no longer knows them all (too many, or cleared).
    /// </summary>
    internal bool TryGetChangesSince(long version, Span<int> changed, out int count)
    {
        long since = Version - version;
        count = (int)Math.Min(since, int.MaxValue);
        if (version < _journalStart || since < 0 || since > JournalLength || since > changed.Length)
            return false;
        for (int i = 0; i < count; i++)
            changed[i] = _journal[(version + i) % JournalLength];
        return true;
    }

    private void Changed(int id)
    {
        _journal[Version % JournalLength] = id;
        Version++;
    }

    /// <summary>The value of <paramref name="id"/>, if set.</summary>
    public bool TryGet(int id, out PropertyValue value) => _values.TryGetValue(id, out value);

    /// <summary>The float (or int) value of <paramref name="id"/>, or <paramref name="fallback"/>.</summary>
    public float GetFloat(int id, float fallback = 0f) => _values.TryGetValue(id, out PropertyValue v) ? v.Float : fallback;

    /// <summary>The vector or colour value of <paramref name="id"/>, or <paramref name="fallback"/>.</summary>
    public Vector4 GetVector(int id, Vector4 fallback = default) => _values.TryGetValue(id, out PropertyValue v) ? v.Vector : fallback;

    /// <summary>The matrix value of <paramref name="id"/>, or identity.</summary>
    public Matrix4x4 GetMatrix(int id) => _values.TryGetValue(id, out PropertyValue v) ? v.Matrix : Matrix4x4.Identity;

    /// <summary>The texture value of <paramref name="id"/>, or null.</summary>
    public Texture? GetTexture(int id) => _values.TryGetValue(id, out PropertyValue v) ? v.Texture : null;

    /// <summary>True when any property names <paramref name="texture"/> (the pool keeps such textures alive).</summary>
    public bool References(Texture texture)
    {
        for (int i = 0; i < _textureIds.Count; i++)
        {
            if (ReferenceEquals(CollectionsMarshal.GetValueRefOrNullRef(_values, _textureIds[i]).Texture, texture))
                return true;
        }
        return false;
    }

    /// <summary>Forgets every property that holds <paramref name="texture"/>.</summary>
    public void RemoveTexture(Texture texture) => RemoveTexture(texture, null);

    /// <summary>Forgets every property that holds <paramref name="texture"/>, adding their identifiers to <paramref name="removed"/>.</summary>
    internal void RemoveTexture(Texture texture, HashSet<int>? removed)
    {
        for (int i = _textureIds.Count - 1; i >= 0; i--)
        {
            int id = _textureIds[i];
            if (!ReferenceEquals(CollectionsMarshal.GetValueRefOrNullRef(_values, id).Texture, texture))
                continue;
            _values.Remove(id);
            _textureIds.RemoveAt(i);
            removed?.Add(id);
            Changed(id);
        }
    }

    /// <summary>Makes every property that holds <paramref name="texture"/> hold <paramref name="replacement"/> instead.</summary>
    internal void ReplaceTexture(Texture texture, Texture replacement)
    {
        for (int i = 0; i < _textureIds.Count; i++)
        {
            int id = _textureIds[i];
            ref PropertyValue slot = ref CollectionsMarshal.GetValueRefOrNullRef(_values, id);
            if (!ReferenceEquals(slot.Texture, texture))
                continue;
            slot = PropertyValue.OfTexture(replacement);
            Changed(id);
        }
    }

    /// <summary>Copies every value into <paramref name="target"/>, replacing values it has under the same identifiers.</summary>
    public void CopyTo(PropertyStore target)
    {
        foreach (KeyValuePair<int, PropertyValue> pair in _values)
            target.Set(pair.Key, pair.Value);
    }

    public bool Remove(int id)
    {
        if (!_values.Remove(id, out PropertyValue removed))
            return false;
        if (removed.Texture is not null)
            _textureIds.Remove(id);
        Changed(id);
        return true;
    }

    public void Clear()
    {
        _values.Clear();
        _textureIds.Clear();
        Version++;
        _journalStart = Version;
    }
}
