using System.Numerics;
using System.Runtime.InteropServices;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Runs recorded commands on the device for the camera being drawn: resolves target handles
/// (temporaries of the camera, the camera target, textures), keeps the globals and keywords, and
/// draws the camera's culled renderers (<see cref="DrawRenderers"/>).
/// </summary>
public sealed class RenderContext
{
    private static readonly int MainTexId = ShaderIds.Get("_MainTex");
    private static readonly int WorldToViewId = ShaderIds.Get("_WorldToView");
    private static readonly int ViewToClipId = ShaderIds.Get("_ViewToClip");
    private static readonly int WorldToClipId = ShaderIds.Get("_WorldToClip");
    private static readonly int ClipToWorldId = ShaderIds.Get("_ClipToWorld");
    private static readonly int CameraPositionId = ShaderIds.Get("_CameraPosition");
    private static readonly Comparison<DrawItem> ByOpaque = CompareOpaque;
    private static readonly Comparison<DrawItem> ByTransparent = CompareTransparent;
    private static readonly Comparison<DrawItem> ByBackToFront = CompareBackToFront;
    private static readonly Comparison<DrawItem> ByOrder = static (a, b) => a.Order.CompareTo(b.Order);

    private readonly RenderWorld _world;
    private readonly EngineLog _log;
    private readonly List<CameraState> _states = [];
    private readonly List<DrawItem> _items = [];
    private readonly HashSet<int> _reportedMissing = [];
    private int _depth;
    private bool _reportedOpenSamples;

    internal RenderContext(RenderWorld world, IGraphicsDevice device, EngineLog log)
    {
        _world = world;
        Device = device;
        _log = log;
    }

    public IGraphicsDevice Device { get; }

    public RenderWorld World => _world;

    /// <summary>The camera being drawn, or null between cameras.</summary>
    public Camera? Camera => _depth > 0 ? _states[_depth - 1].Camera : null;

    /// <summary>Material of plain copies ("Hidden/Mirvo/Copy"), set by the pipeline.</summary>
    internal Material? CopyMaterial { get; set; }

    internal CameraState Current => _states[_depth - 1];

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
            Run(recorded[i]);
        if (grouped)
            Device.PopGroup();
    }

    /// <summary>
    /// Draws the camera's culled renderers that pass <paramref name="filter"/> and have a shader pass of
    /// the settings' light-mode tag, sorted as asked, with the bound targets.
    /// </summary>
    public void DrawRenderers(in DrawSettings settings, in DrawFilter filter)
    {
        if (_depth == 0)
            throw new InvalidOperationException("Renderers are drawn only while a camera is drawn.");
        CullResults cull = Current.Cull;
        _items.Clear();
        for (int i = 0; i < cull.Count; i++)
        {
            VisibleObject visible = cull[i];
            MeshDrawer drawer = visible.Drawer;
            // A scene file may set the list to null; that draws nothing rather than failing the camera.
            Material[]? materials = drawer.Materials;
            for (int m = 0; materials is not null && m < materials.Length; m++)
            {
                long order = ((long)drawer.Order << 32) | (uint)m;
                Material? material = materials[m];
                if (material is null || !filter.Accepts(material.RenderQueue, drawer.Layer))
                    continue;
                int pass = material.Shader.FindPass(settings.LightModeId);
                if (pass < 0)
                    continue;
                if (settings.OverrideMaterial is { } overrideMaterial)
                {
                    if ((uint)settings.OverridePass >= (uint)overrideMaterial.PassCount)
                        continue;
                    _items.Add(new DrawItem(drawer, overrideMaterial, settings.OverridePass, material.RenderQueue, visible.Distance, order));
                }
                else
                {
                    _items.Add(new DrawItem(drawer, material, pass, material.RenderQueue, visible.Distance, order));
                }
            }
        }
        Span<DrawItem> items = CollectionsMarshal.AsSpan(_items);
        items.Sort(settings.Sort switch
        {
            SortMode.DefaultOpaque => ByOpaque,
            SortMode.CommonTransparent => ByTransparent,
            SortMode.BackToFront => ByBackToFront,
            _ => ByOrder,
        });
        for (int i = 0; i < items.Length; i++)
        {
            ref DrawItem item = ref items[i];
            Device.Draw(new DeviceDraw
            {
                Kind = DrawKind.Renderer,
                Drawer = item.Drawer,
                Mesh = item.Drawer.Mesh,
                Material = item.Material,
                Pass = item.Pass,
                ObjectToWorld = item.Drawer.Transform.LocalToWorld,
                Properties = item.Drawer.Properties,
                Globals = _world.Globals,
                GlobalKeywords = _world.GlobalKeywords,
                InvertCulling = _world.InvertCulling,
            });
        }
        _items.Clear();
    }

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

    internal CameraState PushCamera(Camera camera)
    {
        if (_depth == _states.Count)
            _states.Add(new CameraState());
        CameraState state = _states[_depth++];
        state.Camera = camera;
        state.Started = false;
        state.OpenSamples = 0;
        state.Passes.Clear();
        return state;
    }

    /// <summary>Frees what the camera left allocated and returns to the outer camera, if any.</summary>
    internal void PopCamera()
    {
        CameraState state = Current;
        if (state.OpenSamples > 0)
        {
            if (!_reportedOpenSamples)
                _log.Warning($"Camera '{state.Camera.Name}' left {state.OpenSamples} profiling sample(s) open; they are closed.");
            _reportedOpenSamples = true;
            for (; state.OpenSamples > 0; state.OpenSamples--)
                Device.PopGroup();
        }
        foreach (KeyValuePair<int, TargetTexture> temporary in state.Temporaries)
            ReleaseTemporary(temporary.Key, temporary.Value);
        state.Temporaries.Clear();
        state.Passes.Clear();
        state.Camera = null!;
        _depth--;
    }

    /// <summary>Makes a temporary of the current camera; equal descriptors keep the target they have.</summary>
    internal TargetTexture GetTemporary(int id, in TargetDesc desc)
    {
        Dictionary<int, TargetTexture> temporaries = Current.Temporaries;
        TargetDesc usable = desc.IsEmpty ? desc with { Width = Math.Max(1, desc.Width), Height = Math.Max(1, desc.Height) } : desc;
        if (desc.IsEmpty && _reportedMissing.Add(-id))
            _log.Warning($"Temporary target '{ShaderIds.NameOf(id)}' asked for a size of {desc.Width}x{desc.Height}; it gets at least one pixel.");
        if (temporaries.TryGetValue(id, out TargetTexture? existing))
        {
            if (existing.Desc == usable)
            {
                _world.Globals.SetTexture(id, existing);
                Device.TemporaryAllocated(id, existing);
                return existing;
            }
            ReleaseTemporary(id, existing);
        }
        TargetTexture texture = _world.TexturePool.Get(usable, ShaderIds.NameOf(id));
        temporaries[id] = texture;
        _world.Globals.SetTexture(id, texture);
        Device.TemporaryAllocated(id, texture);
        return texture;
    }

    /// <summary>
    /// True when the temporary <paramref name="id"/> is allocated for the camera being drawn (by any
    /// pass of it so far), with its descriptor; false between cameras and for names not allocated or
    /// released already. A feature reads another feature's target only when it was made this frame.
    /// </summary>
    public bool TryGetTemporary(int id, out TargetDesc desc)
    {
        if (_depth > 0 && Current.Temporaries.TryGetValue(id, out TargetTexture? texture))
        {
            desc = texture.Desc;
            return true;
        }
        desc = default;
        return false;
    }

    /// <summary>Whether the temporary named <paramref name="name"/> is allocated for the camera being drawn, with its descriptor.</summary>
    public bool TryGetTemporary(string name, out TargetDesc desc) => TryGetTemporary(ShaderIds.Get(name), out desc);

    /// <summary>Gives a temporary's target back to the pool; the caller has taken the name out of the camera's table.</summary>
    private void ReleaseTemporary(int id, TargetTexture texture)
    {
        _world.TexturePool.Release(texture);
        Device.TemporaryReleased(id, texture);
    }

    internal void BindWindow()
    {
        var targets = new BoundTargets { Window = true, Width = _world.Pipeline?.WindowWidth ?? 0, Height = _world.Pipeline?.WindowHeight ?? 0 };
        if (_depth > 0)
            Current.Bound = targets;
        Device.BindTargets(targets);
    }

    internal void Bind(in BoundTargets targets)
    {
        if (_depth > 0)
            Current.Bound = targets;
        Device.BindTargets(targets);
    }

    /// <summary>Draws a full-screen triangle with a material pass into whatever is bound (the skybox).</summary>
    internal void DrawFullScreen(Material material, int pass) => Device.Draw(new DeviceDraw
    {
        Kind = DrawKind.Blit,
        Material = material,
        Pass = pass,
        ObjectToWorld = Matrix4x4.Identity,
        Globals = _world.Globals,
        GlobalKeywords = _world.GlobalKeywords,
    });

    /// <summary>Draws <paramref name="source"/> through a material pass into whatever is bound.</summary>
    internal void DrawBlit(Texture source, Material material, int pass)
    {
        _world.Globals.SetTexture(MainTexId, source);
        Device.Draw(new DeviceDraw
        {
            Kind = DrawKind.Blit,
            Material = material,
            Pass = pass,
            ObjectToWorld = Matrix4x4.Identity,
            Source = source,
            Globals = _world.Globals,
            GlobalKeywords = _world.GlobalKeywords,
        });
    }

    private void Run(in Command command)
    {
        switch (command.Kind)
        {
            case CommandKind.SetRenderTarget:
                BindHandles(command);
                break;
            case CommandKind.ClearRenderTarget:
                Device.Clear(command.ClearDepth, command.ClearColor, command.ClearColorValue, command.ClearDepthValue);
                break;
            case CommandKind.GetTemporary:
                GetTemporary(command.PropertyId, command.TargetDesc);
                break;
            case CommandKind.ReleaseTemporary:
                if (Current.Temporaries.Remove(command.PropertyId, out TargetTexture? released))
                    ReleaseTemporary(command.PropertyId, released);
                break;
            case CommandKind.Blit:
                Blit(command.Source, command.Destination, command.Material, command.Pass);
                break;
            case CommandKind.CopyDepth:
                if (ResolveTarget(command.Source) is { } from && ResolveTarget(command.Destination) is { } to)
                    Device.CopyDepth(from, to);
                break;
            case CommandKind.DrawMesh:
                Device.Draw(new DeviceDraw
                {
                    Kind = DrawKind.Mesh,
                    Mesh = command.Mesh,
                    Material = command.Material!,
                    Pass = command.Pass,
                    ObjectToWorld = command.ObjectToWorld,
                    Globals = _world.Globals,
                    GlobalKeywords = _world.GlobalKeywords,
                    InvertCulling = _world.InvertCulling,
                });
                break;
            case CommandKind.SetGlobal:
                _world.Globals.Set(command.PropertyId, command.Value);
                break;
            case CommandKind.SetGlobalTexture:
                _world.Globals.SetTexture(command.PropertyId, ResolveSource(command.Source));
                break;
            case CommandKind.SetKeyword:
                _world.GlobalKeywords.Set(command.PropertyId, command.Enable);
                break;
            case CommandKind.SetViewProjection:
                SetViewProjection(command.WorldToView, command.Projection);
                break;
            case CommandKind.SetComputeValue:
                command.Compute!.Properties.Set(command.PropertyId, command.Value);
                break;
            case CommandKind.SetComputeTexture:
                SetComputeTexture(command.Compute!, command.Kernel, command.PropertyId, ResolveSource(command.Source));
                break;
            case CommandKind.Dispatch:
                Device.Dispatch(command.Compute!, command.Kernel, command.GroupsX, command.GroupsY, command.GroupsZ, _world.Globals);
                break;
            case CommandKind.BeginSample:
                Device.PushGroup(command.SampleName!);
                if (_depth > 0)
                    Current.OpenSamples++;
                break;
            case CommandKind.EndSample:
                // An unmatched end would close a group the pipeline opened (or underflow the GL stack).
                if (_depth > 0 && Current.OpenSamples > 0)
                {
                    Current.OpenSamples--;
                    Device.PopGroup();
                }
                break;
        }
    }

    private void SetComputeTexture(ComputeShader shader, int kernel, int id, Texture? texture)
    {
        if (kernel < 0)
        {
            shader.Properties.SetTexture(id, texture);
        }
        else if (kernel < shader.Kernels.Count)
        {
            shader.Kernels[kernel].Properties.SetTexture(id, texture);
        }
        else if (_reportedMissing.Add(int.MinValue + id))
        {
            _log.Warning($"Compute shader '{shader.Name}' has no kernel {kernel}; the binding of '{ShaderIds.NameOf(id)}' is skipped.");
        }
    }

    private void BindHandles(in Command command)
    {
        TargetTexture? color0 = ResolveTarget(command.Color0);
        if (color0 is null)
            return;
        TargetTexture? depth = command.Depth.Kind != TargetHandleKind.None ? ResolveTarget(command.Depth)
            : command.Color0.Kind == TargetHandleKind.CameraTarget || IsCameraColor(command.Color0) ? ResolveTarget(Current.Frame.CameraDepth)
            : color0.Desc.DepthBits > 0 ? color0 : null;
        Bind(new BoundTargets
        {
            Color0 = color0,
            Color1 = command.ColorCount > 1 ? ResolveTarget(command.Color1) : null,
            Color2 = command.ColorCount > 2 ? ResolveTarget(command.Color2) : null,
            Color3 = command.ColorCount > 3 ? ResolveTarget(command.Color3) : null,
            ColorCount = command.ColorCount,
            Depth = depth,
            Width = color0.Width,
            Height = color0.Height,
            ColorLoad = command.ColorLoad,
            ColorStore = command.ColorStore,
            DepthLoad = command.DepthLoad,
            DepthStore = command.DepthStore,
        });
    }

    private bool IsCameraColor(in TargetHandle handle) => _depth > 0 && handle == Current.Frame.CameraColor;

    private void Blit(in TargetHandle from, in TargetHandle to, Material? material, int pass)
    {
        Texture? source = ResolveSource(from);
        TargetTexture? destination = ResolveTarget(to);
        Material? drawWith = material ?? CopyMaterial;
        if (source is null || destination is null || drawWith is null)
            return;
        TargetTexture? scratch = null;
        if (ReferenceEquals(source, destination))
        {
            // Reading and writing one texture in a draw is undefined: read from a copy instead.
            scratch = _world.TexturePool.Get(destination.Desc with { DepthBits = 0 }, "Blit copy");
            Bind(new BoundTargets { Color0 = scratch, ColorCount = 1, Width = scratch.Width, Height = scratch.Height });
            DrawBlit(destination, CopyMaterial ?? drawWith, 0);
            source = scratch;
        }
        Bind(new BoundTargets { Color0 = destination, ColorCount = 1, Width = destination.Width, Height = destination.Height });
        if (pass >= 0)
        {
            if (pass < drawWith.PassCount)
                DrawBlit(source, drawWith, pass);
        }
        else
        {
            for (int p = 0; p < drawWith.PassCount; p++)
                DrawBlit(source, drawWith, p);
        }
        _world.TexturePool.Release(scratch);
    }

    /// <summary>The target a handle names now, or null (reported once per name) when it names nothing.</summary>
    internal TargetTexture? ResolveTarget(in TargetHandle handle)
    {
        switch (handle.Kind)
        {
            case TargetHandleKind.Texture:
                return handle.Texture as TargetTexture;
            case TargetHandleKind.CameraTarget:
                return _depth > 0 ? ResolveTarget(Current.Frame.CameraColor) : null;
            case TargetHandleKind.Identifier:
                if (_depth > 0 && Current.Temporaries.TryGetValue(handle.Id, out TargetTexture? texture))
                    return texture;
                if (_world.Globals.GetTexture(handle.Id) is TargetTexture global)
                    return global;
                if (_reportedMissing.Add(handle.Id))
                    _log.Warning($"Render target '{ShaderIds.NameOf(handle.Id)}' is used but was not allocated; the command is skipped.");
                return null;
            default:
                return null;
        }
    }

    /// <summary>The texture a handle names as a source: a target, or any texture a global of that name holds.</summary>
    private Texture? ResolveSource(in TargetHandle handle)
    {
        if (handle.Kind == TargetHandleKind.Identifier && (_depth == 0 || !Current.Temporaries.ContainsKey(handle.Id))
            && _world.Globals.GetTexture(handle.Id) is { } global)
            return global;
        return handle.Kind == TargetHandleKind.Texture ? handle.Texture : ResolveTarget(handle);
    }

    private static int CompareOpaque(DrawItem a, DrawItem b)
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c == 0)
            c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }

    private static int CompareTransparent(DrawItem a, DrawItem b)
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c == 0)
            c = b.Distance.CompareTo(a.Distance);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }

    private static int CompareBackToFront(DrawItem a, DrawItem b)
    {
        int c = b.Distance.CompareTo(a.Distance);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }

}
