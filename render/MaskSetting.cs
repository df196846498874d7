using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// What the single-target mask features share in their settings records: the event, the layers and
/// queue range drawn, the material and the name of the mask texture.
/// </summary>
public class MaskSetting
{
    /// <summary>The event the pass runs at. Read at creation.</summary>
    public int passEvent = PipelineEvent.BeforeOpaques;

    /// <summary>The layers whose renderers are drawn (none by default). Read at creation.</summary>
    public int Layer;

    /// <summary>One bound of the queue range drawn, both bounds inclusive, in either order. Read at creation.</summary>
    public int queueMin = 2000;

    /// <summary>The other bound of the queue range drawn. Read at creation.</summary>
    public int queueMax = 3000;

    /// <summary>A material; what a feature does with it is the feature's.</summary>
    public Material? material;

    /// <summary>The name of the mask texture, turned into its identifier at every configure.</summary>
    public string? textureId;
}
