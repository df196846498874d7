using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Volumes;

namespace Mirvo.Render;

/// <summary>
/// Every setting of the scan effect (volume menu "CustomPostProcess/Scan"), and the scan state that
/// the scan animation drives: the wave's centre <see cref="scanPos"/> and radius <see cref="scanRadius"/>,
/// shared by the whole process. On by default, as every effect on <see cref="KessaVolumeBase"/>.
/// <para>
/// Parameters with a minimum raise a value set below it to the minimum; <see cref="characterBlend"/>
/// is clamped to [0, 1]; the others are plain.
/// </para>
/// </summary>
public sealed class ScanVolume : KessaVolumeBase
{
    /// <summary>World position of the centre of the scan wave; (0, 0, 0) at start.</summary>
    public static Vector3 scanPos;

    /// <summary>Current radius of the wave in world units; 0 means no wave.</summary>
    public static float scanRadius;

    /// <summary>Debug Mode.</summary>
    public DebugModeParameter debugMode = new(DebugMode.None);

    /// <summary>Blend Mode.</summary>
    public BlendModeParameter blendMode = new(BlendMode.Ovelay);

    /// <summary>Animation Mode.</summary>
    public AniModeParameter aniMode = new(AniMode.Circle);

    /// <summary>
    /// ScanMask. The static variables are used by script to animate. Enable this to Debug/Adjust this
    /// effect: off, the renderer draws the wave at <see cref="pos"/> and <see cref="radius"/> instead.
    /// </summary>
    public BoolValue useStaticPosAndRadius = new(true);

    /// <summary>Source of the scan.</summary>
    public Vector3Value pos = new(Vector3.Zero);

    /// <summary>Scan Radius.</summary>
    public MinFloatValue radius = new(30f, 0f);

    /// <summary>Scan Width: how far the band reaches behind the wavefront.</summary>
    public MinFloatValue width = new(30f, 0f);

    /// <summary>Scan Power: the falloff of the band from the wavefront to its trail.</summary>
    public MinFloatValue power = new(1f, 0.1f);

    /// <summary>Scan Mask Intensity.</summary>
    public MinFloatValue scanMaskIntensity = new(1f, 0f);

    /// <summary>ColorMask. Use Flat Color Mask.</summary>
    public BoolValue useFlatColorMask = new(true);

    /// <summary>Flat Color Mask Power.</summary>
    public MinFloatValue flatColorMaskPower = new(1f, 0.1f);

    /// <summary>Flat Color Mask Intensity.</summary>
    public MinFloatValue flatColorMaskIntensity = new(1f, 0f);

    /// <summary>Use Fresnel Mask.</summary>
    public BoolValue useFresnelMask = new(false);

    /// <summary>Fresnel Mask Power.</summary>
    public MinFloatValue fresnelMaskPower = new(3f, 0.1f);

    /// <summary>Use Sobel Mask.</summary>
    public BoolValue useSobelMask = new(false);

    /// <summary>Use Texture Overlay Mask.</summary>
    public BoolValue useTextureOverlayMask = new(false);

    /// <summary>The texture Overlay Mask need to be black white.</summary>
    public TextureValue textureOverlayMask = new(null);

    /// <summary>Texture Overlay Mask Scale.</summary>
    public FloatValue textureOverlayMaskScale = new(0.1f);

    /// <summary>If this is less than 0 the texture lod is disabled. This can be used to avoid aliasing.</summary>
    public FloatValue textureOverlayMaskLod = new(-1f);

    /// <summary>Color. Main Color.</summary>
    public ColorValue mainColor = new(Color.White);

    /// <summary>Color Intensity.</summary>
    public MinFloatValue colorIntensity = new(1f, 0f);

    /// <summary>Use Gradient Color.</summary>
    public BoolValue useGradientColor = new(false);

    /// <summary>Middle Color.</summary>
    public ColorValue middleColor = new(Color.White);

    /// <summary>Trail Color.</summary>
    public ColorValue trailColor = new(Color.White);

    /// <summary>Gradient Falloff.</summary>
    public FloatValue gradientFalloff = new(1f);

    /// <summary>Use Horizontal Bar.</summary>
    public BoolValue useHorizontalBar = new(false);

    /// <summary>Horizontal Bar Color.</summary>
    public ColorValue horizontalBarColor = new(Color.White);

    /// <summary>Horizontal Bar Scale: bars per screen height.</summary>
    public FloatValue horizontalBarScale = new(100f);

    /// <summary>Horizontal Bar Siz2e: the bar's height in pixels.</summary>
    public FloatValue horizontalBarSize = new(2f);

    /// <summary>Distort. Whether the band distorts the scene through the noise texture.</summary>
    public BoolValue useDistortTex = new(false);

    /// <summary>The noise texture of the distortion.</summary>
    public TextureValue textureDistortTex = new(null);

    /// <summary>Tiling of the noise texture.</summary>
    public FloatValue distortTiling = new(3f);

    /// <summary>Strength of the distortion.</summary>
    public FloatValue distortIntensity = new(0.05f);

    /// <summary>Blending of the distortion with the colour of the lines.</summary>
    public FloatValue distortLineBlend = new(5f);

    /// <summary>Outline. Whether the band draws lines at depth and normal edges.</summary>
    public BoolValue useOutlineTex = new(false);

    /// <summary>Line Intensity.</summary>
    public FloatValue lineIntensityOffset = new(1f);

    /// <summary>Whether the scene colour is blended in under the lines (otherwise <see cref="bgColor"/> stands in for it).</summary>
    public BoolValue augmentSceneColor = new(true);

    /// <summary>Background colour standing in for the scene colour.</summary>
    public ColorValue bgColor = new(Color.White);

    /// <summary>Colour of the lines.</summary>
    public ColorValue lineColor = new(new Color(0f, 0f, 1f, 1f));

    /// <summary>Silhouette Line.</summary>
    public BoolValue SILineEnable = new(true);

    /// <summary>Silhouette Line Thickness.</summary>
    public FloatValue SILineThickness = new(1f);

    /// <summary>Silhouette Line SILineThreshold.</summary>
    public FloatValue SILineThreshold = new(0f);

    /// <summary>Crease Line.</summary>
    public BoolValue CRLineEnable = new(true);

    /// <summary>Crease Line Thickness.</summary>
    public FloatValue CRLineThickness = new(1f);

    /// <summary>Crease Line SILineThreshold.</summary>
    public FloatValue CRLineThreshold = new(0f);

    /// <summary>How much the character colour is blended, 0 to 1.</summary>
    public ClampedFloatValue characterBlend = new(0.8f, 0f, 1f);

    /// <summary>
    /// Whether <paramref name="position"/> lies inside the wave: false while <see cref="scanRadius"/> is 0
    /// (even at the centre), otherwise whether its straight-line distance from <see cref="scanPos"/> is at
    /// most the radius (a negative radius puts everything outside). Only the static state counts.
    /// </summary>
    public static bool InScanRadius(Vector3 position)
    {
        if (scanRadius == 0f)
            return false;
        return Vector3.Distance(position, scanPos) <= scanRadius;
    }
}
