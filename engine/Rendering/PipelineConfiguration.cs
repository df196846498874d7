namespace Mirvo.Engine.Rendering;

/// <summary>
/// What content/renderers/pipeline.json configures: the renderers cameras choose by index and the
/// render scale of cameras that draw for the window.
/// </summary>
public sealed class PipelineConfiguration
{
    /// <summary>The configured renderers in index order, not yet built.</summary>
    public List<Renderer> Renderers { get; } = [];

    /// <summary>The render scale ("renderScale", 1 when not given); see <see cref="CameraPipeline.RenderScale"/>.</summary>
    public float RenderScale { get; set; } = 1f;
}
