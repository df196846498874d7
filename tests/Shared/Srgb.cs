namespace Mirvo.Tests.Shared;

/// <summary>The sRGB encode written out independently of the engine, as the oracle for pixel tests.</summary>
public static class Srgb
{
    /// <summary>The 8-bit value a window pixel holds for a linear channel value.</summary>
    public static int ToByte(float linear)
    {
        float c = Math.Clamp(linear, 0f, 1f);
        float s = c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
        return (int)MathF.Round(s * 255f);
    }
}
