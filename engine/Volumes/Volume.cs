using Mirvo.Engine.Scene;

namespace Mirvo.Engine.Volumes;

/// <summary>
/// A global scene volume: while active, its profile's components are blended into every camera's
/// volume stack with its weight, volumes of lower priority first.
/// </summary>
public sealed class Volume : Component
{
    private float _weight = 1f;

    /// <summary>The components this volume applies.</summary>
    public VolumePreset Profile { get; set; } = new();

    /// <summary>Order of application: higher priorities apply later and so win.</summary>
    public float Priority { get; set; }

    /// <summary>How strongly the volume applies, 0 to 1.</summary>
    [SceneField]
    public float Weight
    {
        get => _weight;
        set => _weight = Math.Clamp(value, 0f, 1f);
    }

    protected override void OnEnabled() => Engine.Volumes.Add(this);

    protected override void OnDisabled() => Engine.Volumes.Remove(this);
}
