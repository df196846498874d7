namespace Mirvo.Engine.Rendering;

/// <summary>
/// Reuses render targets by descriptor: temporaries, camera colours and pooled render textures.
/// <para>
/// A returned target waits in the pool and is handed out again for an equal descriptor; one left
/// unused for a few frames is destroyed. Giving a target back unnames it in the globals at once
/// (<see cref="ReleasedNames"/>): a global still naming it would show its next owner's image to
/// whoever samples the name.
/// </para>
/// </summary>
public sealed class TargetTexturePool
{
    private const int FramesKept = 4;
    private readonly List<TargetTexture> _all = [];
    private readonly PropertyStore _globals;
    private long _frame;

    /// <summary>A pool whose targets the globals of <paramref name="globals"/> may name.</summary>
    internal TargetTexturePool(PropertyStore globals)
    {
        _globals = globals;
        ReleasedNames = new ReleasedTargetNames(globals);
    }

    /// <summary>The names whose target was given back, and what giving one back does to the globals.</summary>
    internal ReleasedTargetNames ReleasedNames { get; }

    /// <summary>Destroys a target's device resources when the pool drops it; set by the pipeline.</summary>
    internal IGraphicsDevice? Device { get; set; }

    /// <summary>Targets currently held, on loan or waiting.</summary>
    public int Count => _all.Count;

    /// <summary>A target of <paramref name="desc"/>, reused when one is free. Throws for an empty size.</summary>
    public TargetTexture Get(in TargetDesc desc, string name = "Pooled")
    {
        if (desc.IsEmpty)
            throw new ArgumentException($"A render target needs a positive size, not {desc.Width}x{desc.Height}.", nameof(desc));
        for (int i = 0; i < _all.Count; i++)
        {
            TargetTexture candidate = _all[i];
            if (!candidate.InUse && candidate.Desc == desc)
            {
                candidate.InUse = true;
                candidate.Name = name;
                candidate.LastUsedFrame = _frame;
                return candidate;
            }
        }
        var texture = new TargetTexture(name, desc) { InUse = true, LastUsedFrame = _frame };
        _all.Add(texture);
        return texture;
    }

    /// <summary>A target of the given size, depth bits and format, with bilinear filtering.</summary>
    public TargetTexture Get(int width, int height, int depthBits, TextureFormat format) =>
        Get(new TargetDesc(width, height, format, depthBits));

    /// <summary>
    /// Gives a target back: every global naming it stops naming it, and a later read of such a name
    /// gets the default texture. A target the pool did not hand out, or gave back already, is ignored.
    /// </summary>
    public void Release(TargetTexture? texture)
    {
        if (texture is null || !texture.InUse || !_all.Contains(texture))
            return;
        texture.InUse = false;
        texture.LastUsedFrame = _frame;
        ReleasedNames.Unname(texture);
    }

    /// <summary>
    /// Ends a frame: destroys targets left unused for a while. One a global was set to after it came
    /// back stays, since a shader may still sample it.
    /// </summary>
    internal void EndFrame()
    {
        _frame++;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            TargetTexture texture = _all[i];
            if (texture.InUse || _frame - texture.LastUsedFrame < FramesKept || _globals.References(texture))
                continue;
            _all.RemoveAt(i);
            Device?.DestroyTexture(texture);
        }
    }
}
