namespace Mirvo.Engine.Rendering;

/// <summary>Kinds of what the recording device saw.</summary>
public enum RecordedEventKind
{
    BeginFrame,
    BindTargets,
    Clear,
    Draw,
    CopyColor,
    CopyDepth,
    Dispatch,
    PushGroup,
    PopGroup,
    Flush,
    DestroyTexture,

    /// <summary>A camera's temporary name was given a target (also again, with an equal descriptor).</summary>
    AllocateTemporary,

    /// <summary>A camera's temporary name let its target go: released, reallocated differently, or freed at camera end.</summary>
    ReleaseTemporary,
    EndFrame,
}
