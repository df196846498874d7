using Mirvo.Engine.Volumes;

namespace Mirvo.Render;

/// <summary>
/// Tunes the hologram block glitch (volume menu "CustomPostProcess/HologramBlock"). Off by default:
/// a profile must override <see cref="enableEffect"/> to true. The ranges in the remarks bind an
/// editor only; nothing clamps these values.
/// </summary>
public sealed class HologramVolume : VolumeSettings, IPostProcessEffect
{
    /// <summary>Whether the effect is on.</summary>
    public BoolValue enableEffect = new(false);

    /// <summary>Scan-line jitter of the hologram, 0 to 1.</summary>
    public FloatValue scanLineJitter = new(0.17f);

    /// <summary>Colour jitter of the scan lines, 0 to 1.</summary>
    public FloatValue colorDrift = new(0f);

    /// <summary>Speed of the glitch image, 0 to 100.</summary>
    public FloatValue speed = new(0f);

    /// <summary>Block size of the glitch image, 0 to 100.</summary>
    public FloatValue blockSize = new(5f);

    /// <inheritdoc />
    public bool IsActive() => enableEffect.Value;

    /// <inheritdoc />
    public bool IsTileCompatible() => false;
}
