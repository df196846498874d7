namespace Mirvo.Render;

/// <summary>How a mask pass sorts what it draws: like opaque geometry, or with the common transparent sorting.</summary>
public enum RenderQueueType
{
    /// <summary>The camera's default opaque sorting.</summary>
    opaque = 0,

    /// <summary>The common transparent sorting.</summary>
    transparent = 1,
}
