namespace Mirvo.Engine.Rendering;

/// <summary>
/// A texture the pipeline draws into: a camera's colour or depth, a temporary target, a pooled
/// render texture or a camera's target texture. Its colour and depth buffer share one descriptor.
/// </summary>
public sealed class TargetTexture : Texture
{
    /// <summary>Makes a target; the device creates its storage on first use.</summary>
    public TargetTexture(string name, in TargetDesc desc)
        : base(name, Math.Max(0, desc.Width), Math.Max(0, desc.Height), desc.Format, desc.Filter) => Desc = desc;

    /// <summary>Size, format, depth bits, samples, filter and random write.</summary>
    public TargetDesc Desc { get; }

    /// <summary>Frame on which the pool last handed this target out or took it back.</summary>
    internal long LastUsedFrame { get; set; }

    /// <summary>True while the pool has it on loan.</summary>
    internal bool InUse { get; set; }
}
