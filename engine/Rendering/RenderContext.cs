using System.Numerics;
using Mirvo.Engine.Logging;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// What passes draw through for the camera being drawn: <see cref="Execute"/> runs recorded commands
/// now (resolving target handles to the camera's temporaries, the camera target or textures),
/// <see cref="DrawRenderers"/> draws the camera's culled renderers, <see cref="TryGetTemporary(int, out TargetDesc)"/> says
/// what the camera has allocated. Globals and keywords are the world's.
/// <para>
/// The work is split among small parts: the camera stack, the temporaries, target resolution, the
/// command interpreter, blits, the renderer drawer and the feedback guard that keeps every draw from
/// sampling what it draws into.
/// </para>
/// </summary>
public sealed class RenderContext
{
    private static readonly int WorldToViewId = ShaderIds.Get("_WorldToView");
    private static readonly int ViewToClipId = ShaderIds.Get("_ViewToClip");
    private static readonly int WorldToClipId = ShaderIds.Get("_WorldToClip");
    private static readonly int ClipToWorldId = ShaderIds.Get("_ClipToWorld");
    private static readonly int CameraPositionId = ShaderIds.Get("_CameraPosition");

    private readonly RenderWorld _world;
    private readonly EngineLog _log;
    private readonly CameraStack _cameras = new();
    private readonly TemporaryTargets _temporaries;
    private readonly TargetResolver _resolver;
    private readonly Blitter _blitter;
    private readonly CommandInterpreter _interpreter;
    private readonly RendererDrawer _renderers;
    private readonly FeedbackGuard _feedback;
    private BoundTargets _bound;
    private bool _reportedOpenSamples;

    internal RenderContext(RenderWorld world, IGraphicsDevice device, EngineLog log)
    {
        _world = world;
        Device = device;
        _log = log;
        _temporaries = new TemporaryTargets(world, device, log);
        _resolver = new TargetResolver(world, _cameras, log);
        _blitter = new Blitter(this, _resolver);
        _interpreter = new CommandInterpreter(this, _resolver, _temporaries, _blitter, _cameras, log);
        _renderers = new RendererDrawer(this);
        _feedback = new FeedbackGuard(world, device);
    }

    public IGraphicsDevice Device { get; }

    public RenderWorld World => _world;

    /// <summary>The camera being drawn, or null between cameras.</summary>
    public Camera? Camera => _cameras.Camera;

    /// <summary>Material of plain copies ("Hidden/Mirvo/Copy"), set by the pipeline.</summary>
    internal Material? CopyMaterial
    {
        get => _blitter.CopyMaterial;
        set => _blitter.CopyMaterial = value;
    }

    internal CameraState Current => _cameras.Current;

    internal EngineLog Log => _log;

    /// <summary>Runs <paramref name="commands"/> now, in order; a named list is one device group.</summary>
    public void Execute(CommandList commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        bool grouped = commands.Name.Length > 0;
        if (grouped)
            Device.PushGroup(commands.Name);
        ReadOnlySpan<Command> recorded = commands.AsSpan();
        for (int i = 0; i < recorded.Length; i++)
            _interpreter.Run(recorded[i]);
        if (grouped)
            Device.PopGroup();
    }

    /// <summary>
    /// Draws the camera's culled renderers that pass <paramref name="filter"/> and have a shader pass of
    /// the settings' light-mode tag, sorted as asked, with the bound targets.
    /// </summary>
    public void DrawRenderers(in DrawSettings settings, in DrawFilter filter)
    {
        if (_cameras.IsEmpty)
            throw new InvalidOperationException("Renderers are drawn only while a camera is drawn.");
        _renderers.Draw(_cameras.Current.Cull, settings, filter);
    }

    /// <summary>
    /// True when the temporary <paramref name="id"/> is allocated for the camera being drawn (by any
    /// pass of it so far), with its descriptor; false between cameras and for names not allocated or
    /// released already. A feature reads another feature's target only when it was made this frame.
    /// </summary>
    public bool TryGetTemporary(int id, out TargetDesc desc)
    {
        if (!_cameras.IsEmpty && _cameras.Current.Temporaries.TryGetValue(id, out TargetTexture? texture))
        {
            desc = texture.Desc;
            return true;
        }
        desc = default;
        return false;
    }

    /// <summary>Whether the temporary named <paramref name="name"/> is allocated for the camera being drawn, with its descriptor.</summary>
    public bool TryGetTemporary(string name, out TargetDesc desc) => TryGetTemporary(ShaderIds.Get(name), out desc);

    /// <summary>Hands everything scheduled so far to the device.</summary>
    public void Submit() => Device.Flush();

    /// <summary>Sets the view and projection globals: matrices, their product and inverse, and the camera position.</summary>
    public void SetViewProjection(in Matrix4x4 worldToView, in Matrix4x4 projection)
    {
        PropertyStore globals = _world.Globals;
        Matrix4x4 worldToClip = worldToView * projection;
        globals.SetMatrix(WorldToViewId, worldToView);
        globals.SetMatrix(ViewToClipId, projection);
        globals.SetMatrix(WorldToClipId, worldToClip);
        globals.SetMatrix(ClipToWorldId, Matrix4x4.Invert(worldToClip, out Matrix4x4 clipToWorld) ? clipToWorld : Matrix4x4.Identity);
        Vector3 position = Matrix4x4.Invert(worldToView, out Matrix4x4 viewToWorld) ? viewToWorld.Translation : Vector3.Zero;
        globals.SetVector(CameraPositionId, new Vector4(position, 1));
    }

    internal CameraState PushCamera(Camera camera) => _cameras.Push(camera);

    /// <summary>Closes what the camera left open, frees what it left allocated and returns to the outer camera, if any.</summary>
    internal void PopCamera()
    {
        CameraState state = _cameras.Current;
        if (state.OpenSamples > 0)
        {
            if (!_reportedOpenSamples)
                _log.Warning($"Camera '{state.Camera.Name}' left {state.OpenSamples} profiling sample(s) open; they are closed.");
            _reportedOpenSamples = true;
            for (; state.OpenSamples > 0; state.OpenSamples--)
                Device.PopGroup();
        }
        _temporaries.FreeAll(state);
        _cameras.Pop();
    }

    /// <summary>After a camera drawn inside the current one, names the current camera's temporaries in the globals again.</summary>
    internal void PublishTemporaries() => _temporaries.Publish(_cameras.Current);

    /// <summary>The target a handle names now, or null (reported once per name) when it names nothing.</summary>
    internal TargetTexture? ResolveTarget(in TargetHandle handle) => _resolver.ResolveTarget(handle);

    internal void BindWindow() => Bind(new BoundTargets
    {
        Window = true,
        Width = _world.Pipeline?.WindowWidth ?? 0,
        Height = _world.Pipeline?.WindowHeight ?? 0,
    });

    internal void Bind(in BoundTargets targets)
    {
        _bound = targets;
        if (!_cameras.IsEmpty)
            _cameras.Current.Bound = targets;
        Device.BindTargets(targets);
    }

    /// <summary>
    /// After a move, what was bound with <paramref name="former"/> is bound with <paramref name="replacement"/>:
    /// the former target is back in the pool. The binding loads what its targets hold, whatever the
    /// first bind asked: the moved image, and what was drawn since, are what the next draws go over.
    /// </summary>
    internal void Rebind(TargetTexture former, TargetTexture replacement)
    {
        if (_bound.References(former))
            Bind(_bound.Replacing(former, replacement) with { ColorLoad = LoadAction.Load, DepthLoad = LoadAction.Load });
    }

    /// <summary>Hands a draw to the device into what is bound, reading copies of any bound target it samples.</summary>
    internal void Draw(in DeviceDraw draw) => _feedback.Draw(draw, _bound);

    /// <summary>Draws a full-screen triangle with a material pass into whatever is bound (the skybox).</summary>
    internal void DrawFullScreen(Material material, int pass) => _blitter.DrawFullScreen(material, pass);

    /// <summary>Draws <paramref name="source"/> through a material pass into whatever is bound.</summary>
    internal void DrawBlit(Texture source, Material material, int pass) => _blitter.DrawBlit(source, material, pass);
}
