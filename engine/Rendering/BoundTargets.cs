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
}
