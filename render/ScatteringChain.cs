namespace Mirvo.Render;

/// <summary>
/// The shape of the scattering chain for a camera size: the size the chain starts from (the camera's,
/// halved without high quality, at least one pixel a side), its number of levels and the sample scale
/// of its enlarging steps.
/// </summary>
/// <param name="Width">Width of the prefiltered image.</param>
/// <param name="Height">Height of the prefiltered image.</param>
/// <param name="Levels">Number of reduced levels, 1 to 16.</param>
/// <param name="SampleScale">0.5 plus the fraction the level count was cut off at.</param>
internal readonly record struct ScatteringChain(int Width, int Height, int Levels, float SampleScale)
{
    /// <summary>
    /// The chain for a <paramref name="cameraWidth"/> × <paramref name="cameraHeight"/> camera: with
    /// L = <paramref name="radius"/> + log2(height) − 8 (in single precision, the logarithm taken in
    /// double), the levels are L truncated toward zero, limited to 1..16, and the sample scale is
    /// 0.5 + L − trunc(L).
    /// </summary>
    public static ScatteringChain For(int cameraWidth, int cameraHeight, float radius, bool highQuality)
    {
        int w = highQuality ? cameraWidth : cameraWidth / 2;
        int h = highQuality ? cameraHeight : cameraHeight / 2;
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        float logHeight = (float)Math.Log2(h);
        float length = radius + logHeight - 8f;
        int truncated = (int)length;
        int levels = Math.Clamp(truncated, 1, SMSSRenderFeature.SMSSRenderPass.kMaxIterations);
        return new ScatteringChain(w, h, levels, 0.5f + length - truncated);
    }
}
