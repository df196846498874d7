using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>Blends the camera image towards its luminance by the blended <see cref="GrayscaleEffect.blend"/>.</summary>
[CustomPostProcess("Grayscale", CustomPostProcessInjectionPoint.AfterPostProcess)]
public sealed class GrayscaleEffectRenderer : VolumeEffectRenderer<GrayscaleEffect>
{
    /// <inheritdoc />
    public override bool visibleInSceneView => true;

    /// <summary>None: the effect reads only its source, so the camera need not copy its colour or depth for it.</summary>
    public override PassInput input => PassInput.None;

    /// <inheritdoc />
    protected override string ShaderName => "Hidden/PostProcess/Grayscale";

    /// <summary>Active when the blend is above 0.</summary>
    protected override bool IsActive(GrayscaleEffect volume) => volume.blend.Value > 0f;

    /// <summary>"_Blend" = the blended blend.</summary>
    protected override void SetMaterialProperties(Material material, GrayscaleEffect volume, in CameraFrame frame) =>
        material.SetFloat(ShaderIDs.Blend, volume.blend.Value);

    private static class ShaderIDs
    {
        internal static readonly int Blend = ShaderIds.Get("_Blend");
    }
}
