using Mirvo.Engine.Logging;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// The cameras' temporary targets by name: allocation from the pool (equal descriptors keep their
/// target), release, and what a release means for the name. An allocated temporary is visible to
/// shaders under its name; when it is released or its camera ends, its target goes back to the pool,
/// which unnames it in the globals, and the temporary's own name counts as released
/// (<see cref="ReleasedTargetNames"/>).
/// </summary>
internal sealed class TemporaryTargets(RenderWorld world, IGraphicsDevice device, EngineLog log)
{
    private readonly ReleasedTargetNames _released = world.TexturePool.ReleasedNames;
    private readonly HashSet<int> _reportedEmpty = [];

    /// <summary>Allocates <paramref name="id"/> for <paramref name="camera"/>; an empty size gets one pixel (reported once per name).</summary>
    public TargetTexture Allocate(CameraState camera, int id, in TargetDesc desc)
    {
        Dictionary<int, TargetTexture> temporaries = camera.Temporaries;
        TargetDesc usable = desc.IsEmpty ? desc with { Width = Math.Max(1, desc.Width), Height = Math.Max(1, desc.Height) } : desc;
        if (desc.IsEmpty && _reportedEmpty.Add(id))
            log.Warning($"Temporary target '{ShaderIds.NameOf(id)}' asked for a size of {desc.Width}x{desc.Height}; it gets at least one pixel.");
        if (temporaries.TryGetValue(id, out TargetTexture? existing))
        {
            if (existing.Desc == usable)
            {
                world.Globals.SetTexture(id, existing);
                device.TemporaryAllocated(id, existing);
                return existing;
            }
            Free(id, existing);
        }
        TargetTexture texture = world.TexturePool.Get(usable, ShaderIds.NameOf(id));
        temporaries[id] = texture;
        _released.Remove(id);
        world.Globals.SetTexture(id, texture);
        device.TemporaryAllocated(id, texture);
        return texture;
    }

    /// <summary>Releases <paramref name="id"/> of <paramref name="camera"/>; a name it has not allocated is ignored.</summary>
    public void Release(CameraState camera, int id)
    {
        if (camera.Temporaries.Remove(id, out TargetTexture? texture))
            Free(id, texture);
    }

    /// <summary>
    /// Hands the target of <paramref name="source"/> to <paramref name="destination"/> in place of a
    /// copy and releases <paramref name="source"/>: what a copy followed by the release leaves, with
    /// no pixel copied. Globals that named the destination's former target name the moved one (they
    /// showed the destination's image and still do); globals that named the source's stop naming it,
    /// as a release does. False, with nothing changed, unless both are temporaries of
    /// <paramref name="camera"/> with one descriptor; <paramref name="replaced"/> is the former
    /// target, back in the pool, and <paramref name="moved"/> the one the destination holds now.
    /// </summary>
    public bool Move(CameraState camera, int source, int destination, out TargetTexture? replaced, out TargetTexture? moved)
    {
        Dictionary<int, TargetTexture> temporaries = camera.Temporaries;
        replaced = moved = null;
        if (source == destination || !temporaries.TryGetValue(source, out TargetTexture? image) ||
            !temporaries.TryGetValue(destination, out TargetTexture? former) || image.Desc != former.Desc)
            return false;
        temporaries.Remove(source);
        temporaries[destination] = image;
        _released.Unname(image);
        world.Globals.ReplaceTexture(former, image);
        image.Name = former.Name;
        world.TexturePool.Release(former);
        device.TemporaryReleased(source, image);
        device.TemporaryReleased(destination, former);
        device.TemporaryAllocated(destination, image);
        _released.Add(source);
        (replaced, moved) = (former, image);
        return true;
    }

    /// <summary>Frees everything <paramref name="camera"/> left allocated (its drawing is done).</summary>
    public void FreeAll(CameraState camera)
    {
        foreach (KeyValuePair<int, TargetTexture> temporary in camera.Temporaries)
            Free(temporary.Key, temporary.Value);
        camera.Temporaries.Clear();
    }

    /// <summary>Names <paramref name="camera"/>'s temporaries in the globals again (after a camera drawn inside it).</summary>
    public void Publish(CameraState camera)
    {
        foreach (KeyValuePair<int, TargetTexture> temporary in camera.Temporaries)
            world.Globals.SetTexture(temporary.Key, temporary.Value);
    }

    private void Free(int id, TargetTexture texture)
    {
        world.TexturePool.Release(texture);
        device.TemporaryReleased(id, texture);
        _released.Add(id);
    }
}
