using Mirvo.Engine.Mathematics;
using StbImageSharp;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// A texture made from pixels: linear colours, 8-bit RGBA bytes or a PNG file. Rows run bottom to
/// top, as texture coordinates do.
/// </summary>
public sealed class ImageTexture : Texture
{
    private ImageTexture(string name, int width, int height, TextureFormat format, byte[]? bytes, float[]? floats)
        : base(name, width, height, format, FilterMode.Bilinear)
    {
        Bytes = bytes;
        Floats = floats;
        Repeat = true;
    }

    /// <summary>8-bit RGBA pixels, or null for a float texture.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>Float RGBA pixels, or null for an 8-bit texture.</summary>
    public float[]? Floats { get; private set; }

    /// <summary>A float texture of linear colours, bottom row first.</summary>
    public static ImageTexture FromColors(string name, int width, int height, ReadOnlySpan<Color> pixels)
    {
        CheckSize(width, height, pixels.Length);
        var floats = new float[width * height * 4];
        WriteColors(pixels, floats);
        return new ImageTexture(name, width, height, TextureFormat.Rgba32F, null, floats);
    }

    /// <summary>
    /// An 8-bit texture from RGBA bytes, bottom row first; <paramref name="srgb"/> says the colour
    /// channels are sRGB-encoded (images made for the eye) rather than linear data (masks, normals).
    /// </summary>
    public static ImageTexture FromRgba32(string name, int width, int height, ReadOnlySpan<byte> rgba, bool srgb = true)
    {
        CheckSize(width, height, rgba.Length / 4);
        if (rgba.Length % 4 != 0)
            throw new ArgumentException("RGBA pixel data needs four bytes per pixel.", nameof(rgba));
        return new ImageTexture(name, width, height, srgb ? TextureFormat.Rgba8Srgb : TextureFormat.Rgba8, rgba.ToArray(), null);
    }

    /// <summary>Reads a PNG file; throws <see cref="InvalidDataException"/> with the file's name when it is not a readable image.</summary>
    public static ImageTexture LoadPng(string name, string path, bool srgb = true)
    {
        ImageResult image;
        try
        {
            using FileStream stream = File.OpenRead(path);
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not IOException and not UnauthorizedAccessException)
        {
            throw new InvalidDataException($"'{Path.GetFileName(path)}' is not a readable PNG image: {e.Message}", e);
        }
        byte[] data = image.Data;
        int stride = image.Width * 4;
        // PNG rows run top to bottom; texture rows bottom to top.
        var flipped = new byte[data.Length];
        for (int y = 0; y < image.Height; y++)
            Buffer.BlockCopy(data, y * stride, flipped, (image.Height - 1 - y) * stride, stride);
        return new ImageTexture(name, image.Width, image.Height, srgb ? TextureFormat.Rgba8Srgb : TextureFormat.Rgba8, flipped, null);
    }

    /// <summary>A 1x1 texture of one linear colour (the defaults "white", "black", "grey", "bump").</summary>
    public static ImageTexture Solid(string name, Color color)
    {
        Span<Color> one = [color];
        return FromColors(name, 1, 1, one);
    }

    /// <summary>Replaces the pixels with linear colours of the same size; devices upload them before the next use.</summary>
    public void SetColors(ReadOnlySpan<Color> pixels)
    {
        CheckSize(Width, Height, pixels.Length);
        float[] floats = Floats is { } f && f.Length == pixels.Length * 4 ? f : new float[pixels.Length * 4];
        WriteColors(pixels, floats);
        Floats = floats;
        Bytes = null;
        Format = TextureFormat.Rgba32F;
        Version++;
    }

    private static void WriteColors(ReadOnlySpan<Color> pixels, float[] floats)
    {
        for (int i = 0; i < pixels.Length; i++)
        {
            floats[i * 4] = pixels[i].R;
            floats[i * 4 + 1] = pixels[i].G;
            floats[i * 4 + 2] = pixels[i].B;
            floats[i * 4 + 3] = pixels[i].A;
        }
    }

    private static void CheckSize(int width, int height, int pixelCount)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentException($"A texture needs a positive size, not {width}x{height}.");
        if ((long)width * height != pixelCount)
            throw new ArgumentException($"A {width}x{height} texture needs {(long)width * height} pixels, not {pixelCount}.");
    }
}
