using System.Numerics;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>Draws the hologram block glitch (blocks, jittering scan lines, colour drift) tuned by <see cref="HologramVolume"/>.</summary>
[CustomPostProcess("HologramBlock", CustomPostProcessInjectionPoint.AfterPostProcess)]
public sealed class HologramRenderer : VolumeEffectRenderer<HologramVolume>
{
    /// <summary>Scene-view cameras do not get the glitch.</summary>
    public override bool visibleInSceneView => false;

    /// <summary>None: the effect reads only its source, so the camera need not copy its colour or depth for it.</summary>
    public override PassInput input => PassInput.None;

    /// <inheritdoc />
    protected override string ShaderName => "Hidden/Tavric/HologramBlockPE";

    /// <summary>Active exactly when the effect is switched on.</summary>
    protected override bool IsActive(HologramVolume volume) => volume.IsActive();

    /// <summary>"_BlockSize", "_Speed" and "_Params" from the blended volume and the game time of the camera's engine.</summary>
    protected override void SetMaterialProperties(Material material, HologramVolume volume, in CameraFrame frame)
    {
        float time = (float)frame.Camera.Engine.Clock.Time;
        material.SetFloat(ShaderIDs.BlockSizeId, volume.blockSize.Value);
        material.SetFloat(ShaderIDs.SpeedId, volume.speed.Value);
        material.SetVector(ShaderIDs.Params, GlitchParams(volume.scanLineJitter.Value, volume.colorDrift.Value, time));
    }

    /// <summary>
    /// "_Params": scan-line displacement, the jitter threshold, the colour-drift amount and the drift
    /// phase, from jitter <paramref name="jitter"/>, drift <paramref name="drift"/> and game time <paramref name="time"/>.
    /// </summary>
    internal static Vector4 GlitchParams(float jitter, float drift, float time) => new(
        0.002f + 0.05f * MathF.Pow(jitter, 3f),
        Math.Clamp(1f - 1.2f * jitter, 0f, 1f),
        0.04f * drift,
        606.11f * time);

    private static class ShaderIDs
    {
        internal static readonly int BlockSizeId = ShaderIds.Get("_BlockSize");
        internal static readonly int SpeedId = ShaderIds.Get("_Speed");
        internal static readonly int Params = ShaderIds.Get("_Params");
    }
}
