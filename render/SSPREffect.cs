namespace Mirvo.Render;

/// <summary>
/// Switches the screen-space planar reflection of <see cref="MobileSSPRRendererFeature"/> (volume
/// menu "Kessa/SSPR"). On by default: the reflection runs wherever the feature is configured unless
/// a volume overrides <see cref="KessaVolumeBase.enableEffect"/> to off.
/// </summary>
public sealed class SSPREffect : KessaVolumeBase
{
}
