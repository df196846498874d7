/*
 * Translates the engine's texture formats into the values OpenGL needs to allocate and fill a
 * texture: the sized storage format, then the channel layout and component type of the pixel data
 * handed over. A separate mapping picks depth storage from a bit count, rounding up to the next
 * size: 16 or less gives 16 bits, 17 to 24 gives 24, and more gives 32-bit float.
 */
using Silk.NET.OpenGL;

namespace Mirvo.Engine.Rendering;

/// <summary>The OpenGL formats of a <see cref="TextureFormat"/>.</summary>
internal readonly record struct GlFormat(InternalFormat Internal, PixelFormat Pixel, PixelType Type, bool IsInteger)
{
    /// <summary>
    /// Integer storage must pair with an integer pixel layout, hence RedInteger for R32I, the one
    /// format flagged IsInteger. An unmapped format throws.
    /// </summary>
    public static GlFormat Of(TextureFormat format) => format switch
    {
        TextureFormat.Rgba8 => new(InternalFormat.Rgba8, PixelFormat.Rgba, PixelType.UnsignedByte, false),
        TextureFormat.Rgba8Srgb => new(InternalFormat.Srgb8Alpha8, PixelFormat.Rgba, PixelType.UnsignedByte, false),
        TextureFormat.Rgba16F => new(InternalFormat.Rgba16f, PixelFormat.Rgba, PixelType.Float, false),
        TextureFormat.Rgba32F => new(InternalFormat.Rgba32f, PixelFormat.Rgba, PixelType.Float, false),
        TextureFormat.R11G11B10F => new(InternalFormat.R11fG11fB10f, PixelFormat.Rgb, PixelType.Float, false),
        TextureFormat.R32F => new(InternalFormat.R32f, PixelFormat.Red, PixelType.Float, false),
        TextureFormat.R32I => new(InternalFormat.R32i, PixelFormat.RedInteger, PixelType.Int, true),
        TextureFormat.Depth => new(InternalFormat.DepthComponent32f, PixelFormat.DepthComponent, PixelType.Float, false),
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown texture format."),
    };

    /// <summary>The depth format of a colour target's own depth buffer.</summary>
    public static InternalFormat DepthOf(int bits) => bits switch
    {
        <= 16 => InternalFormat.DepthComponent16,
        <= 24 => InternalFormat.DepthComponent24,
        _ => InternalFormat.DepthComponent32f,
    };
}
