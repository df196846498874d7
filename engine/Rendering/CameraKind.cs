namespace Mirvo.Engine.Rendering;

/// <summary>What a camera is for; passes and scene components act for some kinds only.</summary>
public enum CameraKind
{
    /// <summary>A camera of the running game.</summary>
    Game,
    /// <summary>An editing view of the scene.</summary>
    SceneView,
    /// <summary>A preview of an asset.</summary>
    Preview,
    /// <summary>A camera that renders reflections for another.</summary>
    Reflection,
}
