using System.Collections.Concurrent;
using System.Reflection;

namespace Mirvo.Engine.Volumes;

/// <summary>
/// A volume component: a set of overridable parameters (its public <see cref="VolumeValue"/>
/// fields, in declaration order) that volumes blend per camera. Subclasses give every parameter its
/// default in their field initialisers.
/// </summary>
public abstract class VolumeSettings
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    private VolumeValue[]? _parameters;

    /// <summary>Whether this component of a profile takes part in blending.</summary>
    public bool Active { get; set; } = true;

    /// <summary>The parameters in declaration order.</summary>
    public IReadOnlyList<VolumeValue> Parameters => _parameters ??= ReadParameters();

    /// <summary>Pulls every overridden parameter of <paramref name="source"/> towards its value by <paramref name="weight"/>.</summary>
    internal void BlendTowards(VolumeSettings source, float weight)
    {
        IReadOnlyList<VolumeValue> mine = Parameters;
        IReadOnlyList<VolumeValue> theirs = source.Parameters;
        for (int i = 0; i < mine.Count; i++)
        {
            if (theirs[i].Overridden)
                mine[i].BlendTowards(theirs[i], weight);
        }
    }

    /// <summary>Resets every parameter to <paramref name="defaults"/>' values and override states.</summary>
    internal void ResetTo(VolumeSettings defaults)
    {
        IReadOnlyList<VolumeValue> mine = Parameters;
        IReadOnlyList<VolumeValue> theirs = defaults.Parameters;
        for (int i = 0; i < mine.Count; i++)
            mine[i].CopyFrom(theirs[i]);
    }

    private VolumeValue[] ReadParameters()
    {
        FieldInfo[] fields = FieldsByType.GetOrAdd(GetType(), static type =>
            [.. type.GetFields(BindingFlags.Instance | BindingFlags.Public)
                .Where(f => typeof(VolumeValue).IsAssignableFrom(f.FieldType))
                .OrderBy(f => f.MetadataToken)]);
        var parameters = new VolumeValue[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            parameters[i] = (VolumeValue?)fields[i].GetValue(this)
                ?? throw new InvalidOperationException($"{GetType().Name}.{fields[i].Name} has no parameter instance; give it one in its initialiser.");
        }
        return parameters;
    }
}
