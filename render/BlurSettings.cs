using System.Numerics;

namespace Mirvo.Render;

/// <summary>
/// The reflection blur of the mirror camera (<see cref="BlurCircleMaskRenderFeature"/>), from the
/// renderer configuration. Every default is zero. The pass reads the record at every execute, all but
/// <see cref="RenderPassEvent"/>, which takes effect when the feature is created.
/// </summary>
public sealed class BlurSettings
{
    /// <summary>Pipeline event of the pass (<see cref="Mirvo.Engine.Rendering.PipelineEvent"/>); read at creation.</summary>
    public int RenderPassEvent;

    /// <summary>Copies the blurred result back over the camera's target.</summary>
    public bool IsToScreen;

    /// <summary>Switches the blur shader's circle mask on ("_IS_CIRCLE_MASK").</summary>
    public bool IsNeedMask;

    /// <summary>The mask circle's radius: the blur material's "_Radius".</summary>
    public float CircleRadius;

    /// <summary>The mask circle's soft edge: the blur material's "_Feather".</summary>
    public float CircleFeather;

    /// <summary>Blur amount of the separable blur step in screen pixels: x horizontal, y vertical.</summary>
    public Vector2 BlurAmount;

    /// <summary>The blur targets' width and height are shifted right by this many bits (0 to 31; each side keeps at least one pixel).</summary>
    public int DownSample;

    /// <summary>Number of separable blur steps; 0 or less means none.</summary>
    public int Iteration;
}
