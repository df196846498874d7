namespace Mirvo.Engine.Volumes;

/// <summary>A volume profile: the volume components a volume applies, at most one of each type.</summary>
public sealed class VolumePreset
{
    /// <summary>The components, in the order they were added.</summary>
    public List<VolumeSettings> Components { get; set; } = [];

    /// <summary>The component of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : VolumeSettings
    {
        for (int i = 0; i < Components.Count; i++)
        {
            if (Components[i] is T match)
                return match;
        }
        return null;
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>, or returns the one already there.</summary>
    public T Add<T>() where T : VolumeSettings, new()
    {
        T? existing = Get<T>();
        if (existing is not null)
            return existing;
        var component = new T();
        Components.Add(component);
        return component;
    }
}
