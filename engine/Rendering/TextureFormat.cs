namespace Mirvo.Engine.Rendering;

/// <summary>Pixel formats of textures and render targets.</summary>
public enum TextureFormat
{
    /// <summary>8 bits per channel, linear values.</summary>
    Rgba8,
    /// <summary>8 bits per channel stored sRGB-encoded; sampling and rendering convert to and from linear.</summary>
    Rgba8Srgb,
    /// <summary>Half floats per channel: the camera colour of HDR cameras.</summary>
    Rgba16F,
    /// <summary>Full floats per channel.</summary>
    Rgba32F,
    /// <summary>Packed unsigned floats, 11-bit red and green, 10-bit blue, no alpha.</summary>
    R11G11B10F,
    /// <summary>One 32-bit float channel.</summary>
    R32F,
    /// <summary>One 32-bit signed integer channel.</summary>
    R32I,
    /// <summary>A 32-bit float depth texture.</summary>
    Depth,
}
