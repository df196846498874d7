namespace Mirvo.Engine.Volumes;

/// <summary>
/// The blended volume components: one of every volume component type, at its defaults until the
/// active volumes are blended in (a type joins the stack the first time it is asked for or appears
/// in a profile, so types of modules loaded later are held too). Floats, vectors and colours interpolate by weight; switches,
/// integers, choices and textures take a volume's value when its weight is above 0.
/// </summary>
public sealed class VolumeStack
{
    private readonly List<Volume> _volumes = [];
    private readonly Dictionary<Type, (VolumeSettings Blended, VolumeSettings Defaults)> _components = [];

    /// <summary>The active volumes, in the order they were enabled.</summary>
    public IReadOnlyList<Volume> Volumes => _volumes;

    /// <summary>The blended component of type <typeparamref name="T"/>.</summary>
    public T Get<T>() where T : VolumeSettings, new() => (T)Entry(typeof(T)).Blended;

    private (VolumeSettings Blended, VolumeSettings Defaults) Entry(Type type)
    {
        if (!_components.TryGetValue(type, out var entry))
        {
            entry = ((VolumeSettings)Activator.CreateInstance(type)!, (VolumeSettings)Activator.CreateInstance(type)!);
            _components[type] = entry;
        }
        return entry;
    }

    /// <summary>Resets every component to its defaults, then blends in the active volumes by ascending priority.</summary>
    public void Blend()
    {
        foreach (var entry in _components.Values)
            entry.Blended.ResetTo(entry.Defaults);
        SortByPriority();
        for (int i = 0; i < _volumes.Count; i++)
        {
            Volume volume = _volumes[i];
            float weight = volume.Weight;
            // A scene file may set the profile, its list or an entry to null; that volume applies nothing there.
            List<VolumeSettings>? components = volume.Profile?.Components;
            if (!volume.IsActive || weight <= 0f || components is null)
                continue;
            for (int j = 0; j < components.Count; j++)
            {
                VolumeSettings? source = components[j];
                if (source is { Active: true })
                    Entry(source.GetType()).Blended.BlendTowards(source, weight);
            }
        }
    }

    internal void Add(Volume volume)
    {
        if (!_volumes.Contains(volume))
            _volumes.Add(volume);
    }

    internal void Remove(Volume volume) => _volumes.Remove(volume);

    private void SortByPriority() => StableSort.Sort(_volumes, static (a, b) => a.Priority.CompareTo(b.Priority));
}
