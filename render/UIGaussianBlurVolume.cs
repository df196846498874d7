using Mirvo.Engine.Volumes;

namespace Mirvo.Render;

/// <summary>
/// Switches and tunes the interface blur (volume menu "UI/UIGaussianBlur"). Off by default: a profile
/// must override <see cref="enableEffect"/> to true. The other parameters keep themselves within
/// their ranges.
/// </summary>
public sealed class UIGaussianBlurVolume : VolumeSettings, IPostProcessEffect
{
    /// <summary>Whether the effect is switched on.</summary>
    public BoolValue enableEffect = new(false);

    /// <summary>Number of iterations, 0 to 7.</summary>
    public ClampedIntValue iterations = new(3, 0, 7);

    /// <summary>Blur range, 0.2 to 3.</summary>
    public ClampedFloatValue blurSize = new(0.6f, 0.2f, 3f);

    /// <summary>Down-sampling factor, 1 to 8.</summary>
    public ClampedIntValue downSample = new(2, 1, 8);

    /// <summary>True exactly when <see cref="enableEffect"/> is on.</summary>
    public bool IsActive() => enableEffect.Value;

    /// <summary>Never: the blur reads its neighbours.</summary>
    public bool IsTileCompatible() => false;
}
