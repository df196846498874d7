using System.Numerics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// The values a <see cref="PropertyStore"/> held at one moment, as the recording device keeps them
/// for each draw and dispatch. Read-only. A snapshot holds either every value, or the values that
/// changed since an earlier snapshot of the same store and that snapshot as its base, so a recording
/// copies little between draws and allocates nothing once its snapshots have grown.
/// </summary>
public sealed class PropertySnapshot
{
    /// <summary>How many delta snapshots may stand on one full one before the next copies everything.</summary>
    internal const int MaxDepth = 8;

    private int[] _ids = new int[16];
    private PropertyValue[] _values = new PropertyValue[16];
    private bool[] _present = new bool[16];
    private int _count;
    private PropertySnapshot? _base;

    /// <summary>Number of values set at the moment of the snapshot.</summary>
    public int Count { get; private set; }

    /// <summary>Delta snapshots between this one and a full one (0 for a full one).</summary>
    internal int Depth { get; private set; }

    /// <summary>The value of <paramref name="id"/> at the moment of the snapshot, if it was set.</summary>
    public bool TryGet(int id, out PropertyValue value)
    {
        for (PropertySnapshot? snapshot = this; snapshot is not null; snapshot = snapshot._base)
        {
            for (int i = snapshot._count - 1; i >= 0; i--)
            {
                if (snapshot._ids[i] != id)
                    continue;
                value = snapshot._values[i];
                return snapshot._present[i];
            }
        }
        value = default;
        return false;
    }

    /// <summary>The float (or int) value of <paramref name="id"/>, or <paramref name="fallback"/>.</summary>
    public float GetFloat(int id, float fallback = 0f) => TryGet(id, out PropertyValue v) ? v.Float : fallback;

    public float GetFloat(string name, float fallback = 0f) => GetFloat(ShaderIds.Get(name), fallback);

    /// <summary>The int value of <paramref name="id"/>, or <paramref name="fallback"/>.</summary>
    public int GetInt(int id, int fallback = 0) => TryGet(id, out PropertyValue v) ? v.Int : fallback;

    public int GetInt(string name, int fallback = 0) => GetInt(ShaderIds.Get(name), fallback);

    /// <summary>The vector or colour value of <paramref name="id"/>, or <paramref name="fallback"/>.</summary>
    public Vector4 GetVector(int id, Vector4 fallback = default) => TryGet(id, out PropertyValue v) ? v.Vector : fallback;

    public Vector4 GetVector(string name, Vector4 fallback = default) => GetVector(ShaderIds.Get(name), fallback);

    /// <summary>The matrix value of <paramref name="id"/>, or identity.</summary>
    public Matrix4x4 GetMatrix(int id) => TryGet(id, out PropertyValue v) ? v.Matrix : Matrix4x4.Identity;

    /// <summary>The texture value of <paramref name="id"/>, or null.</summary>
    public Texture? GetTexture(int id) => TryGet(id, out PropertyValue v) ? v.Texture : null;

    public Texture? GetTexture(string name) => GetTexture(ShaderIds.Get(name));

    /// <summary>Holds every value <paramref name="source"/> holds now.</summary>
    internal void Capture(PropertyStore source)
    {
        Reset(source.Count, null);
        foreach (KeyValuePair<int, PropertyValue> pair in source.Values)
            Add(pair.Key, pair.Value, present: true);
        Count = _count;
    }

    /// <summary>Holds the values of <paramref name="changed"/> as <paramref name="source"/> has them now, on top of <paramref name="earlier"/>.</summary>
    internal void CaptureChanges(PropertyStore source, PropertySnapshot earlier, ReadOnlySpan<int> changed)
    {
        Reset(changed.Length, earlier);
        int count = earlier.Count;
        for (int i = 0; i < changed.Length; i++)
        {
            int id = changed[i];
            if (Array.IndexOf(_ids, id, 0, _count) >= 0)
                continue;
            bool present = source.TryGet(id, out PropertyValue value);
            count += (present ? 1 : 0) - (earlier.TryGet(id, out _) ? 1 : 0);
            Add(id, value, present);
        }
        Count = count;
    }

    private void Reset(int capacity, PropertySnapshot? earlier)
    {
        if (_ids.Length < capacity)
        {
            int size = Math.Max(capacity, _ids.Length * 2);
            _ids = new int[size];
            _values = new PropertyValue[size];
            _present = new bool[size];
        }
        _count = 0;
        _base = earlier;
        Depth = earlier is null ? 0 : earlier.Depth + 1;
    }

    private void Add(int id, in PropertyValue value, bool present)
    {
        _ids[_count] = id;
        _values[_count] = value;
        _present[_count] = present;
        _count++;
    }
}
