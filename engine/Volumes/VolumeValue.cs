using System.Text.Json;
using Mirvo.Engine.Scene;

namespace Mirvo.Engine.Volumes;

/// <summary>
/// An overridable parameter of a <see cref="VolumeSettings"/>: a value and whether a profile
/// overrides it. Blending starts every parameter from its default and lets each overriding volume
/// pull it towards its own value by the volume's weight.
/// </summary>
public abstract class VolumeValue : ISceneReadable
{
    /// <summary>True when this parameter's value takes part in blending (in a profile) or was set by blending (in the blended set).</summary>
    public bool Overridden { get; set; }

    internal abstract void CopyFrom(VolumeValue other);

    internal abstract void BlendTowards(VolumeValue target, float weight);

    /// <inheritdoc/>
    public abstract void ReadFrom(JsonElement json, SceneValueReader reader, SceneReadContext context, string where);
}

/// <summary>A parameter holding a <typeparamref name="T"/>. Blending takes the target's value when the weight is above 0, unless a kind interpolates.</summary>
public class VolumeValue<T> : VolumeValue
{
    private T _value;

    public VolumeValue(T value, bool overridden = false)
    {
        _value = value;
        Overridden = overridden;
    }

    /// <summary>The parameter's value; limited kinds keep it within their bounds.</summary>
    [SceneField]
    public T Value
    {
        get => _value;
        set => _value = Limit(value);
    }

    public override string ToString() => $"{_value} (override {(Overridden ? "on" : "off")})";

    /// <summary>The value from <paramref name="from"/> to <paramref name="to"/> at <paramref name="t"/> in [0, 1].</summary>
    protected virtual T Interpolate(T from, T to, float t) => t > 0f ? to : from;

    /// <summary>Keeps a value within the kind's bounds; unbounded kinds return it unchanged.</summary>
    protected virtual T Limit(T value) => value;

    internal override void CopyFrom(VolumeValue other)
    {
        var source = (VolumeValue<T>)other;
        _value = source._value;
        Overridden = source.Overridden;
    }

    internal override void BlendTowards(VolumeValue target, float weight)
    {
        var source = (VolumeValue<T>)target;
        Value = Interpolate(_value, source._value, weight);
        Overridden = true;
    }

    /// <summary>
    /// Reads a plain JSON value (which also turns the override on) or an object
    /// <c>{ "override": bool, "value": … }</c>.
    /// </summary>
    public override void ReadFrom(JsonElement json, SceneValueReader reader, SceneReadContext context, string where)
    {
        JsonElement valueJson = json;
        bool overridden = true;
        if (json.ValueKind == JsonValueKind.Object)
        {
            overridden = !json.TryGetProperty("override", out JsonElement o) || o.ValueKind != JsonValueKind.False;
            if (!json.TryGetProperty("value", out valueJson))
            {
                Overridden = overridden;
                return;
            }
        }
        if (reader.TryRead(valueJson, typeof(T), context, where, out object? value))
        {
            Value = (T)value!;
            Overridden = overridden;
        }
    }
}
