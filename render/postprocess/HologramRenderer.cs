using System.Numerics;
using Mirvo.Engine.Rendering;
using GameEngine = Mirvo.Engine.Engine;

namespace Mirvo.Render;

/// <summary>Draws the hologram block glitch (blocks, jittering scan lines, colour drift) tuned by <see cref="HologramVolume"/>.</summary>
[CustomPostProcess("HologramBlock", CustomPostProcessInjectionPoint.AfterPostProcess)]
public sealed class HologramRenderer : CustomPostProcessRenderer
{
    private HologramVolume? m_VolumeComponent;
    private Material? m_Material;

    /// <summary>Scene-view cameras do not get the glitch.</summary>
    public override bool visibleInSceneView => false;

    /// <inheritdoc />
    public override PassInput input => PassInput.Color;

    /// <summary>Makes the material; a missing shader (reported by the engine) leaves none.</summary>
    public override void Initialize() => m_Material = GameEngine.Current?.Rendering.CreateEngineMaterial("Hidden/Tavric/HologramBlockPE");

    /// <summary>Keeps the camera's blended component; active exactly when its effect is switched on.</summary>
    public override bool Setup(in CameraFrame frame, CustomPostProcessInjectionPoint injectionPoint)
    {
        m_VolumeComponent = frame.Camera.Engine.Volumes.Get<HologramVolume>();
        return m_VolumeComponent.IsActive();
    }

    /// <summary>
    /// Draws the material's pass 0 from <paramref name="source"/> into <paramref name="destination"/>.
    /// With the effect off, or without a material, the source is copied instead: the framework hands
    /// this renderer a destination that nothing else writes, and leaving it unwritten would lose the frame.
    /// </summary>
    public override void Render(CommandList cmd, TargetHandle source, TargetHandle destination, in CameraFrame frame, CustomPostProcessInjectionPoint injectionPoint)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        if (m_VolumeComponent is null || !m_VolumeComponent.IsActive())
        {
            cmd.Blit(source, destination);
            return;
        }
        if (m_Material is not null)
        {
            float time = (float)(frame.Camera?.Engine.Clock.Time ?? 0d);
            m_Material.SetFloat(ShaderIDs.BlockSizeId, m_VolumeComponent.blockSize.Value);
            m_Material.SetFloat(ShaderIDs.SpeedId, m_VolumeComponent.speed.Value);
            m_Material.SetVector(ShaderIDs.Params, GlitchParams(m_VolumeComponent.scanLineJitter.Value, m_VolumeComponent.colorDrift.Value, time));
        }
        cmd.SetGlobalTexture(ShaderIDs.Input, source);
        if (m_Material is not null)
            cmd.Blit(source, destination, m_Material, 0);
        else
            cmd.Blit(source, destination);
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
        internal static readonly int Input = ShaderIds.Get("_MainTex");
        internal static readonly int BlockSizeId = ShaderIds.Get("_BlockSize");
        internal static readonly int SpeedId = ShaderIds.Get("_Speed");
        internal static readonly int Params = ShaderIds.Get("_Params");
    }
}
