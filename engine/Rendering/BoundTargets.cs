namespace Mirvo.Engine.Rendering;

/// <summary>
/// The targets a device draws into: the window, one to four colour targets with a depth target (a
/// depth-format target, or a colour target whose own depth buffer is used; null for none), or a
/// depth-format target alone (no colour), with what happens to their contents when bound and when left.
/// </summary>
public readonly struct BoundTargets
{
    /// <summary>True when drawing into the window's default framebuffer.</summary>
    public bool Window { get; init; }

    public TargetTexture? Color0 { get; init; }
    public TargetTexture? Color1 { get; init; }
    public TargetTexture? Color2 { get; init; }
    public TargetTexture? Color3 { get; init; }

    public int ColorCount { get; init; }

    public TargetTexture? Depth { get; init; }

    public LoadAction ColorLoad { get; init; }
    public StoreAction ColorStore { get; init; }
    public LoadAction DepthLoad { get; init; }
    public StoreAction DepthStore { get; init; }

    /// <summary>Pixel size of what is bound (the window's, or the first target's).</summary>
    public int Width { get; init; }

    public int Height { get; init; }

    /// <summary>True when nothing is bound: no window, no colour and no depth target.</summary>
    public bool IsEmpty => !Window && Color0 is null && Depth is null;

    /// <summary>True when <paramref name="texture"/> is one of the bound targets.</summary>
    public bool References(TargetTexture texture) =>
        ReferenceEquals(Depth, texture) || ReferenceEquals(Color0, texture) || ReferenceEquals(Color1, texture)
        || ReferenceEquals(Color2, texture) || ReferenceEquals(Color3, texture);

    /// <summary>The same binding with <paramref name="texture"/> replaced by <paramref name="replacement"/> wherever it is bound.</summary>
    public BoundTargets Replacing(TargetTexture texture, TargetTexture replacement) => this with
    {
        Color0 = ReferenceEquals(Color0, texture) ? replacement : Color0,
        Color1 = ReferenceEquals(Color1, texture) ? replacement : Color1,
        Color2 = ReferenceEquals(Color2, texture) ? replacement : Color2,
        Color3 = ReferenceEquals(Color3, texture) ? replacement : Color3,
        Depth = ReferenceEquals(Depth, texture) ? replacement : Depth,
    };
}
