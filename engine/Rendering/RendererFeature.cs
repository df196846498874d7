namespace Mirvo.Engine.Rendering;

/// <summary>
/// A part of a renderer configuration that adds passes to cameras. <see cref="Create"/> runs when the
/// renderer is built and again at every rebuild; <see cref="AddPasses"/> runs for every camera drawn.
/// </summary>
public abstract class RendererFeature
{
    /// <summary>The feature's name in the configuration.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>An inactive feature is neither created nor asked for passes.</summary>
    public bool IsActive { get; set; } = true;

    /// <summary>Makes the feature's passes and materials from its settings.</summary>
    public abstract void Create();

    /// <summary>Enqueues the passes the feature runs for this camera (<see cref="Renderer.Enqueue"/>).</summary>
    public abstract void AddPasses(Renderer renderer, in CameraFrame frame);
}
