using Mirvo.Engine.Rendering;
using GameEngine = Mirvo.Engine.Engine;

namespace Mirvo.Render;

/// <summary>Blends the camera image towards its luminance by the blended <see cref="GrayscaleEffect.blend"/>.</summary>
[CustomPostProcess("Grayscale", CustomPostProcessInjectionPoint.AfterPostProcess)]
public sealed class GrayscaleEffectRenderer : CustomPostProcessRenderer
{
    private GrayscaleEffect? m_VolumeComponent;
    private Material? m_Material;

    /// <inheritdoc />
    public override bool visibleInSceneView => true;

    /// <inheritdoc />
    public override PassInput input => PassInput.Color;

    /// <summary>Makes the material; a missing shader (reported by the engine) leaves none.</summary>
    public override void Initialize() => m_Material = GameEngine.Current?.Rendering.CreateEngineMaterial("Hidden/PostProcess/Grayscale");

    /// <summary>Keeps the camera's blended component; active when its blend is above 0.</summary>
    public override bool Setup(in CameraFrame frame, CustomPostProcessInjectionPoint injectionPoint)
    {
        m_VolumeComponent = frame.Camera.Engine.Volumes.Get<GrayscaleEffect>();
        return m_VolumeComponent.blend.Value > 0f;
    }

    /// <summary>
    /// Draws the material's pass 0 from <paramref name="source"/> into <paramref name="destination"/>;
    /// without a material (or before any set-up) the source is copied, so the chain keeps its image.
    /// </summary>
    public override void Render(CommandList cmd, TargetHandle source, TargetHandle destination, in CameraFrame frame, CustomPostProcessInjectionPoint injectionPoint)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        if (m_Material is not null && m_VolumeComponent is not null)
            m_Material.SetFloat(ShaderIDs.Blend, m_VolumeComponent.blend.Value);
        cmd.SetGlobalTexture(ShaderIDs.Input, source);
        if (m_Material is not null && m_VolumeComponent is not null)
            cmd.Blit(source, destination, m_Material, 0);
        else
            cmd.Blit(source, destination);
    }

    private static class ShaderIDs
    {
        internal static readonly int Input = ShaderIds.Get("_MainTex");
        internal static readonly int Blend = ShaderIds.Get("_Blend");
    }
}
