namespace Mirvo.Engine.Rendering;

/// <summary>How a draw-renderers call orders its objects (ties keep registration order).</summary>
public enum SortMode
{
    /// <summary>Registration order.</summary>
    None,
    /// <summary>
    /// The camera's default for opaques: by render queue, then front to back in coarse distance steps,
    /// draws of one material pass together within a step (a drawer's materials in their order), then front to back.
    /// </summary>
    DefaultOpaque,
    /// <summary>The common transparent order: by render queue, then back to front.</summary>
    CommonTransparent,
    /// <summary>Back to front alone, whatever the queues.</summary>
    BackToFront,
}
