namespace Mirvo.Engine.Rendering;

/// <summary>
/// A part of a renderer configuration that adds passes to cameras. <see cref="Create"/> runs when the
/// renderer is built and again at every rebuild; <see cref="AddPasses"/> runs for every camera drawn.
/// <para>
/// A feature reaches what it draws with (shaders, engine materials, the log, the clock) through the
/// render world it is created with, never through a process-wide engine: several engines may draw
/// in one process.
/// </para>
/// </summary>
public abstract class RendererFeature
{
    /// <summary>The feature's name in the configuration.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>An inactive feature is neither created nor asked for passes.</summary>
    public bool IsActive { get; set; } = true;

    /// <summary>Makes the feature's passes and materials from its settings, with what <paramref name="world"/> holds.</summary>
    public abstract void Create(RenderWorld world);

    /// <summary>Enqueues the passes the feature runs for this camera (<see cref="Renderer.Enqueue"/>).</summary>
    public abstract void AddPasses(Renderer renderer, in CameraFrame frame);
}
