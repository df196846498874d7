namespace Mirvo.Engine.Volumes;

/// <summary>The switch of a volume component that drives a post-processing effect.</summary>
public interface IPostProcessEffect
{
    /// <summary>True when the blended values switch the effect on.</summary>
    bool IsActive();

    /// <summary>True when the effect can run within one tile of a tiled renderer.</summary>
    bool IsTileCompatible();
}
