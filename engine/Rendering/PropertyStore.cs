using System.Numerics;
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
    private readonly Dictionary<int, PropertyValue> _values = [];

    /// <summary>Number of properties set.</summary>
    public int Count => _values.Count;

    public void SetFloat(int id, float value) => _values[id] = PropertyValue.OfFloat(value);
    public void SetFloat(string name, float value) => SetFloat(ShaderIds.Get(name), value);
    public void SetInt(int id, int value) => _values[id] = PropertyValue.OfInt(value);
    public void SetInt(string name, int value) => SetInt(ShaderIds.Get(name), value);
    public void SetVector(int id, Vector4 value) => _values[id] = PropertyValue.OfVector(value);
    public void SetVector(string name, Vector4 value) => SetVector(ShaderIds.Get(name), value);
    public void SetColor(int id, Color value) => _values[id] = PropertyValue.OfColor(value.ToVector4());
    public void SetColor(string name, Color value) => SetColor(ShaderIds.Get(name), value);
    public void SetMatrix(int id, Matrix4x4 value) => _values[id] = PropertyValue.OfMatrix(value);
    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(ShaderIds.Get(name), value);
    public void SetTexture(int id, Texture? value) => _values[id] = PropertyValue.OfTexture(value);
    public void SetTexture(string name, Texture? value) => SetTexture(ShaderIds.Get(name), value);

    /// <summary>Sets a value of any kind.</summary>
    public void Set(int id, in PropertyValue value) => _values[id] = value;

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
        foreach (PropertyValue value in _values.Values)
        {
            if (ReferenceEquals(value.Texture, texture))
                return true;
        }
        return false;
    }

    /// <summary>Forgets every property that holds <paramref name="texture"/>.</summary>
    public void RemoveTexture(Texture texture)
    {
        // Removing while enumerating is allowed for the dictionary and keeps this free of allocation.
        foreach (KeyValuePair<int, PropertyValue> pair in _values)
        {
            if (ReferenceEquals(pair.Value.Texture, texture))
                _values.Remove(pair.Key);
        }
    }

    /// <summary>Copies every value into <paramref name="target"/>, replacing values it has under the same identifiers.</summary>
    public void CopyTo(PropertyStore target)
    {
        foreach (KeyValuePair<int, PropertyValue> pair in _values)
            target._values[pair.Key] = pair.Value;
    }

    public bool Remove(int id) => _values.Remove(id);

    public void Clear() => _values.Clear();
}
