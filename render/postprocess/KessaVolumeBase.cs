using Mirvo.Engine.Volumes;

namespace Mirvo.Render;

/// <summary>
/// The volume component with one switch, <see cref="enableEffect"/>, on by default: an effect built
/// on it runs wherever its pass or renderer is present unless a volume switches it off.
/// </summary>
public class KessaVolumeBase : VolumeSettings, IPostProcessEffect
{
    /// <summary>Whether the effect is on.</summary>
    public BoolValue enableEffect = new(true);

    /// <inheritdoc />
    public bool IsActive() => enableEffect.Value;

    /// <inheritdoc />
    public bool IsTileCompatible() => false;
}
