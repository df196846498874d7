namespace Mirvo.Engine.Rendering;

/// <summary>What happens to a target's contents when another target is bound after it.</summary>
public enum StoreAction : byte
{
    /// <summary>What was drawn is kept.</summary>
    Store,

    /// <summary>What was drawn may be discarded: nothing reads it later.</summary>
    DontCare,
}
