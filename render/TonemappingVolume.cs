using Mirvo.Engine.Volumes;

namespace Mirvo.Render;

/// <summary>
/// The parameters of the filmic tonemapping curve that <see cref="UE4_Tonemapping"/> hands to the
/// engine's post-processing (volume menu "Kessa/UE4_Tonemapping"). Off by default: a profile must
/// override <see cref="enableEffect"/> to true. Every curve parameter is kept within 0 to 1.
/// </summary>
public sealed class TonemappingVolume : VolumeSettings, IPostProcessEffect
{
    /// <summary>是否开启效果 (whether the effect is on).</summary>
    public BoolValue enableEffect = new(false);

    /// <summary>Slope of the curve's straight middle part, in log space.</summary>
    public ClampedFloatValue FilmSlope = new(0.88f, 0f, 1f);

    /// <summary>Strength of the toe, the curve's dark end.</summary>
    public ClampedFloatValue FilmToe = new(0.55f, 0f, 1f);

    /// <summary>Strength of the shoulder, the curve's bright end.</summary>
    public ClampedFloatValue FilmShoulder = new(0.26f, 0f, 1f);

    /// <summary>How far below black the toe reaches before the output is clipped.</summary>
    public ClampedFloatValue FilmBlackClip = new(0f, 0f, 1f);

    /// <summary>How far above white the shoulder reaches before the output is clipped.</summary>
    public ClampedFloatValue FilmWhiteClip = new(0.035f, 0f, 1f);

    /// <summary>True when <see cref="enableEffect"/> is on.</summary>
    public bool IsActive() => enableEffect.Value;

    /// <summary>Always false.</summary>
    public bool IsTileCompatible() => false;
}
