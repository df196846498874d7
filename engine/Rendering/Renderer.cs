namespace Mirvo.Engine.Rendering;

/// <summary>
/// One built renderer configuration: its features, the passes they enqueue for the camera being
/// drawn, and the camera's colour and depth targets.
/// </summary>
public sealed class Renderer
{
    private static readonly int CameraColorId = ShaderIds.Get("_CameraColorTexture");
    private static readonly int CameraDepthId = ShaderIds.Get("_CameraDepthAttachment");
    private readonly List<RendererFeature> _features = [];
    private List<RenderPass>? _queue;

    public Renderer(string name) => Name = name;

    public string Name { get; }

    /// <summary>The features in configuration order.</summary>
    public IReadOnlyList<RendererFeature> Features => _features;

    /// <summary>The camera colour target: "_CameraColorTexture".</summary>
    public TargetHandle CameraColorTarget => TargetHandle.FromId(CameraColorId);

    /// <summary>The camera depth target: "_CameraDepthAttachment".</summary>
    public TargetHandle CameraDepthTarget => TargetHandle.FromId(CameraDepthId);

    public void AddFeature(RendererFeature feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        _features.Add(feature);
    }

    /// <summary>Runs <see cref="RendererFeature.Create"/> on every active feature, as a rebuild does.</summary>
    public void Build()
    {
        for (int i = 0; i < _features.Count; i++)
        {
            if (_features[i].IsActive)
                _features[i].Create();
        }
    }

    /// <summary>Adds a pass for the camera being drawn; only valid while features add their passes.</summary>
    public void Enqueue(RenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (_queue is null)
            throw new InvalidOperationException("Passes can be enqueued only while the pipeline asks the features for them.");
        _queue.Add(pass);
    }

    /// <summary>Asks every active feature for its passes for one camera, into <paramref name="queue"/>.</summary>
    internal void CollectPasses(List<RenderPass> queue, in CameraFrame frame)
    {
        List<RenderPass>? outer = _queue;
        _queue = queue;
        try
        {
            for (int i = 0; i < _features.Count; i++)
            {
                if (_features[i].IsActive)
                    _features[i].AddPasses(this, frame);
            }
        }
        finally
        {
            _queue = outer;
        }
    }
}
