namespace Mirvo.Engine.Rendering;

/// <summary>What happens to a target's contents when it is bound.</summary>
public enum LoadAction : byte
{
    /// <summary>The contents are kept and drawn over.</summary>
    Load,

    /// <summary>The contents may be discarded: the pass writes every pixel it reads later.</summary>
    DontCare,
}
