using Mirvo.Engine.Logging;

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
    private readonly HashSet<RendererFeature> _failed = [];
    private List<RenderPass>? _queue;
    private EngineLog? _log;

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

    /// <summary>
    /// Runs <see cref="RendererFeature.Create"/> on every active feature with <paramref name="world"/>,
    /// as a rebuild does. A feature whose creation throws is reported on the world's log and asked for
    /// no passes until the next build; so is one whose <see cref="RendererFeature.AddPasses"/> throws.
    /// </summary>
    public void Build(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        EngineLog log = world.Log;
        _log = log;
        _failed.Clear();
        for (int i = 0; i < _features.Count; i++)
        {
            RendererFeature feature = _features[i];
            if (!feature.IsActive)
                continue;
            try
            {
                feature.Create(world);
            }
            catch (Exception e)
            {
                _failed.Add(feature);
                log.Error($"Renderer '{Name}': feature '{feature.Name}' failed to create ({e.Message}); it is skipped until the renderer is rebuilt.");
            }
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
                RendererFeature feature = _features[i];
                if (!feature.IsActive || (_failed.Count > 0 && _failed.Contains(feature)))
                    continue;
                try
                {
                    feature.AddPasses(this, frame);
                }
                catch (Exception e)
                {
                    // Once, not every frame: the feature stays out until the renderer is rebuilt.
                    _failed.Add(feature);
                    _log?.Error($"Renderer '{Name}': feature '{feature.Name}' failed to add its passes ({e.Message}); it is skipped until the renderer is rebuilt.");
                }
            }
        }
        finally
        {
            _queue = outer;
        }
    }
}
