using System.Numerics;
using Mirvo.Engine;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// Draws the scan wave before the engine's post-processing: every setting of the camera's blended
/// <see cref="ScanVolume"/> goes into the material of "Hidden/Mespin/PostProcess/ScanEffect", whose pass 0
/// reads the source as "_InputTexture" and the scene's depth as "_CameraDepthTexture".
/// <para>
/// Active while the volume's <c>enableEffect</c> is on and there is something to draw: a wave or a debug
/// view. With neither the shader would return its source unchanged, so the framework is spared a
/// full-screen pass (and the depth copy it asks for) in every frame without a wave.
/// </para>
/// </summary>
[CustomPostProcess("ScanVolume", CustomPostProcessInjectionPoint.BeforePostProcess)]
public sealed class ScanVolumeRenderer : VolumeEffectRenderer<ScanVolume>
{
    /// <inheritdoc />
    public override bool visibleInSceneView => true;

    /// <summary>The wave is placed by the scene's depth, so the depth texture must be made; the colour comes from the source.</summary>
    public override PassInput input => PassInput.Depth;

    /// <inheritdoc />
    protected override string ShaderName => "Hidden/Mespin/PostProcess/ScanEffect";

    /// <summary>"_InputTexture".</summary>
    protected override int SourceTextureId => ShaderIDs.Input;

    /// <summary>Active when the volume's switch is on and a wave runs (a radius above 0) or a debug view is chosen.</summary>
    protected override bool IsActive(ScanVolume volume) =>
        volume.IsActive() && (Radius(volume) > 0f || volume.debugMode.Value != DebugMode.None);

    /// <inheritdoc />
    protected override void SetMaterialProperties(Material material, ScanVolume volume, in CameraFrame frame) =>
        SetMaterial(material, volume, frame.Camera.Engine.Display);

    /// <summary>
    /// Writes every property of the effect by name, then "_EndBlend", the shape keywords and, when the
    /// outline or the distortion is on, "_SceneTexelSize" from the device screen (not the camera target).
    /// </summary>
    private static void SetMaterial(Material m, ScanVolume v, Display screen)
    {
        m.SetFloat("_debugMode", (float)v.debugMode.Value);
        m.SetFloat("_blendMode", (float)v.blendMode.Value);
        Vector3 centre = v.useStaticPosAndRadius.Value ? ScanVolume.scanPos : v.pos.Value;
        m.SetVector("_pos", new Vector4(centre, 0f));
        m.SetFloat("_radius", Radius(v));
        m.SetFloat("_width", v.width.Value);
        m.SetFloat("_power", v.power.Value);
        m.SetFloat("_scanMaskIntensity", v.scanMaskIntensity.Value);

        m.SetFloat("_useFlatColorMask", Flag(v.useFlatColorMask.Value));
        m.SetFloat("_flatColorMaskPower", v.flatColorMaskPower.Value);
        m.SetFloat("_flatColorMaskIntensity", v.flatColorMaskIntensity.Value);
        m.SetFloat("_useFresnellMask", Flag(v.useFresnelMask.Value));
        m.SetFloat("_fresnelMaskPower", v.fresnelMaskPower.Value);
        m.SetFloat("_useSobelMask", Flag(v.useSobelMask.Value));
        m.SetFloat("_useTextureOverlayMask", Flag(v.useTextureOverlayMask.Value));
        m.SetTexture("_textureOverlayMask", v.textureOverlayMask.Value);
        m.SetFloat("_textureOverlayMaskScale", v.textureOverlayMaskScale.Value);
        m.SetFloat("_textureOverlayMaskLod", v.textureOverlayMaskLod.Value);

        m.SetVector("_mainColor", v.mainColor.Value.ToVector4());
        m.SetFloat("_colorIntensity", v.colorIntensity.Value);
        m.SetFloat("_useGradientColor", Flag(v.useGradientColor.Value));
        m.SetVector("_middleColor", v.middleColor.Value.ToVector4());
        m.SetVector("_trailColor", v.trailColor.Value.ToVector4());
        m.SetFloat("_gradientFalloff", v.gradientFalloff.Value);
        m.SetFloat("_useHorizontalBar", Flag(v.useHorizontalBar.Value));
        m.SetVector("_horizontalBarColor", v.horizontalBarColor.Value.ToVector4());
        m.SetFloat("_horizontalBarScale", v.horizontalBarScale.Value);
        m.SetFloat("_horizontalBarSize", v.horizontalBarSize.Value);

        m.SetFloat("_useDistorteTex", Flag(v.useDistortTex.Value));
        m.SetTexture("_textureDistort", v.textureDistortTex.Value);
        m.SetFloat("_DistortTiling", v.distortTiling.Value);
        m.SetFloat("_DistortIntensity", v.distortIntensity.Value);
        m.SetFloat("_DistortLineBlend", v.distortLineBlend.Value);

        m.SetFloat("_useOutlineTex", Flag(v.useOutlineTex.Value));
        m.SetFloat("_LineIntensityOffset", v.lineIntensityOffset.Value);
        m.SetFloat("_AugmentSceneColor", Flag(v.augmentSceneColor.Value));
        m.SetColor("_BGColor", v.bgColor.Value);
        m.SetColor("_LineColor", v.lineColor.Value);
        m.SetFloat("_SILineEnable", Flag(v.SILineEnable.Value));
        m.SetFloat("_SILineThickness", v.SILineThickness.Value);
        m.SetFloat("_SILineThreshold", v.SILineThreshold.Value);
        m.SetFloat("_CRLineEnable", Flag(v.CRLineEnable.Value));
        m.SetFloat("_CRLineThickness", v.CRLineThickness.Value);
        m.SetFloat("_CRLineThreshold", v.CRLineThreshold.Value);
        m.SetFloat("_CharacterBlend", v.characterBlend.Value);

        m.SetFloat("_EndBlend", 1f);

        switch (v.aniMode.Value)
        {
            case AniMode.Circle:
                m.DisableKeyword("_SCANLINE");
                m.EnableKeyword("_SCANCIRCLE");
                break;
            case AniMode.Line:
                m.DisableKeyword("_SCANCIRCLE");
                m.EnableKeyword("_SCANLINE");
                break;
        }

        if (v.useOutlineTex.Value)
        {
            m.EnableKeyword("_Outline");
            m.SetVector("_SceneTexelSize", SceneTexelSize(screen));
        }
        else
        {
            m.DisableKeyword("_Outline");
        }

        if (v.useDistortTex.Value)
        {
            m.EnableKeyword("_Distort");
            m.SetVector("_SceneTexelSize", SceneTexelSize(screen));
        }
        else
        {
            m.DisableKeyword("_Distort");
        }
    }

    /// <summary>The wave's radius: the scan state's, or the volume's own when it does not use the static state.</summary>
    private static float Radius(ScanVolume v) => v.useStaticPosAndRadius.Value ? ScanVolume.scanRadius : v.radius.Value;

    private static float Flag(bool value) => value ? 1f : 0f;

    // A minimised window reports no pixels; one keeps the offsets finite.
    private static Vector4 SceneTexelSize(Display screen) => new(1f / Math.Max(1, screen.Width), 1f / Math.Max(1, screen.Height), 0f, 0f);

    private static class ShaderIDs
    {
        internal static readonly int Input = ShaderIds.Get("_InputTexture");
    }
}
