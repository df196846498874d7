namespace Mirvo.Engine.Rendering;

/// <summary>What a pass clears when its targets are bound.</summary>
[Flags]
public enum ClearFlags
{
    None = 0,
    Color = 1,
    Depth = 2,
    All = Color | Depth,
}
