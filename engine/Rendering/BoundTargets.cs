namespace Mirvo.Engine.Rendering;

/// <summary>
/// The targets a device draws into: the window, or one to four colour targets with a depth target
/// (a depth-format target, or a colour target whose own depth buffer is used; null for none), with
/// what happens to their contents when bound and when left.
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

    /// <summary>Colour target <paramref name="index"/>, or null.</summary>
    public TargetTexture? ColorAt(int index) => index switch
    {
        0 => Color0,
        1 => Color1,
        2 => Color2,
        3 => Color3,
        _ => null,
    };
}
