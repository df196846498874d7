using Mirvo.Engine.Volumes;

namespace Mirvo.Render;

/// <summary>Blends the image towards grey (volume menu "CustomPostProcess/Grayscale").</summary>
public sealed class GrayscaleEffect : VolumeSettings
{
    /// <summary>Controls the blending between the original and the grayscale color.</summary>
    public ClampedFloatValue blend = new(0f, 0f, 1f);
}
