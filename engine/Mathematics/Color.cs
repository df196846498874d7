using System.Globalization;
using System.Numerics;

namespace Mirvo.Engine.Mathematics;

/// <summary>A linear RGBA colour with float channels, 0 to 1 for displayable values (HDR may exceed 1).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>The channels as a vector (x = red … w = alpha).</summary>
    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Linear interpolation of every channel, <paramref name="t"/> unclamped.</summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// A colour value encoded with the sRGB transfer curve (gamma space) as a linear value: the exact
    /// piecewise curve, linear below 0.04045. Values above 1 follow the power segment; values below 0
    /// mirror it, so the conversion is odd and monotonic.
    /// </summary>
    public static float GammaToLinear(float value)
    {
        float magnitude = MathF.Abs(value);
        float linear = magnitude <= 0.04045f ? magnitude / 12.92f : MathF.Pow((magnitude + 0.055f) / 1.055f, 2.4f);
        return value < 0 ? -linear : linear;
    }

    /// <summary>The inverse of <see cref="GammaToLinear"/>: a linear value encoded with the sRGB curve.</summary>
    public static float LinearToGamma(float value)
    {
        float magnitude = MathF.Abs(value);
        float gamma = magnitude <= 0.0031308f ? magnitude * 12.92f : 1.055f * MathF.Pow(magnitude, 1f / 2.4f) - 0.055f;
        return value < 0 ? -gamma : gamma;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
