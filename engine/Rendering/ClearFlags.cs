namespace Mirvo.Engine.Rendering;

/// <summary>What a pass clears when its targets are bound; depth first, as in every clear of the engine.</summary>
[Flags]
public enum ClearFlags
{
    None = 0,
    Depth = 1,
    Color = 2,
    All = Depth | Color,
}
