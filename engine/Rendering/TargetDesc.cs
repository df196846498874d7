namespace Mirvo.Engine.Rendering;

/// <summary>
/// What a render target is: size in pixels, colour format, depth-buffer bits (0, 16, 24 or 32),
/// sample count, filtering and whether compute kernels may write it.
/// <para>Two targets with equal descriptors are interchangeable, which is what the pool relies on.</para>
/// </summary>
public readonly record struct TargetDesc(
    int Width,
    int Height,
    TextureFormat Format = TextureFormat.Rgba8,
    int DepthBits = 0,
    int Samples = 1,
    FilterMode Filter = FilterMode.Bilinear,
    bool RandomWrite = false)
{
    /// <summary>True when the target has no pixels and cannot be drawn into.</summary>
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
