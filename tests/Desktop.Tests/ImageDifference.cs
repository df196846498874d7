namespace Mirvo.Desktop.Tests;

/// <summary>
/// How a picture differs from the one expected: the pixels whose largest channel difference is above
/// a tolerance, the largest difference, and a picture of it (those pixels in red, brighter the more
/// they differ, over the expected picture darkened to grey).
/// </summary>
internal sealed record ImageDifference(int DifferingPixels, int Largest, RgbaImage Picture)
{
    public static ImageDifference Between(RgbaImage expected, RgbaImage actual, int tolerance)
    {
        if ((expected.Width, expected.Height) != (actual.Width, actual.Height))
            throw new ArgumentException($"The pictures are {expected.Width}x{expected.Height} and {actual.Width}x{actual.Height}.", nameof(actual));
        var picture = new byte[expected.Rgba.Length];
        int differing = 0, largest = 0;
        for (int i = 0; i < picture.Length; i += 4)
        {
            int difference = 0;
            for (int c = 0; c < 3; c++)
                difference = Math.Max(difference, Math.Abs(expected.Rgba[i + c] - actual.Rgba[i + c]));
            largest = Math.Max(largest, difference);
            if (difference > tolerance)
            {
                differing++;
                picture[i] = (byte)Math.Min(255, 64 + difference * 4);
            }
            else
            {
                byte grey = (byte)((expected.Rgba[i] * 54 + expected.Rgba[i + 1] * 183 + expected.Rgba[i + 2] * 19) >> 10);
                (picture[i], picture[i + 1], picture[i + 2]) = (grey, grey, grey);
            }
            picture[i + 3] = 255;
        }
        return new ImageDifference(differing, largest, new RgbaImage(picture, expected.Width, expected.Height));
    }
}
