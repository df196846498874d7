namespace Mirvo.Engine.Rendering;

/// <summary>Kinds of what the recording device saw.</summary>
public enum RecordedEventKind
{
    BeginFrame,
    BindTargets,
    Clear,
    Draw,
    CopyDepth,
    Dispatch,
    PushGroup,
    PopGroup,
    Flush,
    DestroyTexture,
    EndFrame,
}
