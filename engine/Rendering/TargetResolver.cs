using Mirvo.Engine.Logging;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Turns target handles into textures when commands run: the camera's temporaries first, then a
/// texture a global of that name holds, the camera target, or the handle's own texture. A name that
/// names nothing is reported once: a write to it is skipped, a read of a released name gets the
/// engine's default texture.
/// </summary>
internal sealed class TargetResolver(RenderWorld world, CameraStack cameras, EngineLog log)
{
    private readonly ReleasedTargetNames _released = world.TexturePool.ReleasedNames;
    private readonly HashSet<int> _reportedMissing = [];
    private readonly HashSet<int> _reportedReleasedWrites = [];
    private readonly HashSet<int> _reportedReleasedReads = [];

    /// <summary>The target a handle names now, to draw into or read; null (reported once per name) when it names none.</summary>
    public TargetTexture? ResolveTarget(in TargetHandle handle)
    {
        switch (handle.Kind)
        {
            case TargetHandleKind.Texture:
                return handle.Texture as TargetTexture;
            case TargetHandleKind.CameraTarget:
                return cameras.IsEmpty ? null : ResolveTarget(cameras.Current.Frame.CameraColor);
            case TargetHandleKind.Identifier:
                if (FindNamed(handle.Id) is TargetTexture named)
                    return named;
                if (_released.Contains(handle.Id))
                {
                    if (_reportedReleasedWrites.Add(handle.Id))
                        log.Warning($"Render target '{ShaderIds.NameOf(handle.Id)}' is used after it was released; the command is skipped.");
                }
                else if (_reportedMissing.Add(handle.Id))
                {
                    log.Warning($"Render target '{ShaderIds.NameOf(handle.Id)}' is used but was not allocated; the command is skipped.");
                }
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// The texture a handle names as a blit source: a target, or any texture a global of that name
    /// holds. A released name reads as the default texture (reported once per name); another name that
    /// names nothing is null, as for <see cref="ResolveTarget"/>.
    /// </summary>
    public Texture? ResolveSource(in TargetHandle handle) => ResolveRead(handle, out bool released) ?? (released ? world.DefaultTexture : null);

    /// <summary>
    /// The texture a global or a compute binding is set to: as <see cref="ResolveSource"/>, but a
    /// released name binds nothing, so a sampler reads its default texture and an image is unbound
    /// (a kernel must not write the shared default texture).
    /// </summary>
    public Texture? ResolveBinding(in TargetHandle handle) => ResolveRead(handle, out _);

    private Texture? ResolveRead(in TargetHandle handle, out bool released)
    {
        released = false;
        if (handle.Kind == TargetHandleKind.Texture)
            return handle.Texture;
        if (handle.Kind != TargetHandleKind.Identifier)
            return ResolveTarget(handle);
        if (FindNamed(handle.Id) is { } named)
            return named;
        if (!_released.Contains(handle.Id))
            return ResolveTarget(handle);
        if (_reportedReleasedReads.Add(handle.Id))
            log.Warning($"Render target '{ShaderIds.NameOf(handle.Id)}' is read after it was released; it reads as the default texture.");
        released = true;
        return null;
    }

    /// <summary>
    /// What a render-target command binds: its colour targets with their depth (given, the camera's for
    /// the camera colour, else the colour target's own), or a depth-format target named alone as the
    /// only, depth, attachment. False when the first target names nothing.
    /// </summary>
    public bool TryResolveBinding(in Command command, out BoundTargets targets)
    {
        targets = default;
        TargetTexture? first = ResolveTarget(command.Color0);
        if (first is null)
            return false;
        if (first.Format == TextureFormat.Depth && command.ColorCount == 1 && command.Depth.Kind == TargetHandleKind.None)
        {
            targets = new BoundTargets
            {
                Depth = first,
                Width = first.Width,
                Height = first.Height,
                DepthLoad = command.DepthLoad,
                DepthStore = command.DepthStore,
            };
            return true;
        }
        TargetTexture? depth = command.Depth.Kind != TargetHandleKind.None ? ResolveTarget(command.Depth)
            : IsCameraColor(command.Color0) ? ResolveTarget(cameras.Current.Frame.CameraDepth)
            : first.Desc.DepthBits > 0 ? first : null;
        targets = new BoundTargets
        {
            Color0 = first,
            Color1 = command.ColorCount > 1 ? ResolveTarget(command.Color1) : null,
            Color2 = command.ColorCount > 2 ? ResolveTarget(command.Color2) : null,
            Color3 = command.ColorCount > 3 ? ResolveTarget(command.Color3) : null,
            ColorCount = command.ColorCount,
            Depth = depth,
            Width = first.Width,
            Height = first.Height,
            ColorLoad = command.ColorLoad,
            ColorStore = command.ColorStore,
            DepthLoad = command.DepthLoad,
            DepthStore = command.DepthStore,
        };
        return true;
    }

    private Texture? FindNamed(int id)
    {
        if (!cameras.IsEmpty && cameras.Current.Temporaries.TryGetValue(id, out TargetTexture? temporary))
            return temporary;
        return world.Globals.GetTexture(id);
    }

    private bool IsCameraColor(in TargetHandle handle) =>
        !cameras.IsEmpty && (handle.Kind == TargetHandleKind.CameraTarget || handle == cameras.Current.Frame.CameraColor);
}
