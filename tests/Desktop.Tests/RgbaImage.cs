using Mirvo.Engine.Platform;
using StbImageSharp;

namespace Mirvo.Desktop.Tests;

/// <summary>An 8-bit RGBA picture with its rows top first, as the app's screenshots store it.</summary>
public sealed record RgbaImage(byte[] Rgba, int Width, int Height)
{
    public static RgbaImage Read(string path)
    {
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new RgbaImage(image.Data, image.Width, image.Height);
    }

    public void Write(string path)
    {
        if (ScreenshotFile.Write(path, Rgba, Width, Height) is { } problem)
            throw new IOException(problem);
    }
}
