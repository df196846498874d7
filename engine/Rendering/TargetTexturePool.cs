namespace Mirvo.Engine.Rendering;

/// <summary>
/// Reuses render targets by descriptor: temporaries, camera colours and pooled render textures.
/// <para>
/// A returned target waits in the pool and is handed out again for an equal descriptor; one left
/// unused for a few frames is destroyed, unless a global property still names it, because a shader
/// of a later camera may read it.
/// </para>
/// </summary>
public sealed class TargetTexturePool
{
    private const int FramesKept = 4;
    private readonly List<TargetTexture> _all = [];
    private long _frame;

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

    /// <summary>Gives a target back; a target the pool did not hand out, or gave back already, is ignored.</summary>
    public void Release(TargetTexture? texture)
    {
        if (texture is null || !texture.InUse || !_all.Contains(texture))
            return;
        texture.InUse = false;
        texture.LastUsedFrame = _frame;
    }

    /// <summary>Ends a frame: destroys targets left unused for a while that no global names.</summary>
    internal void EndFrame(PropertyStore globals)
    {
        _frame++;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            TargetTexture texture = _all[i];
            if (texture.InUse || _frame - texture.LastUsedFrame < FramesKept || globals.References(texture))
                continue;
            _all.RemoveAt(i);
            Device?.DestroyTexture(texture);
        }
    }
}
