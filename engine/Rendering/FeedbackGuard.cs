namespace Mirvo.Engine.Rendering;

/// <summary>
/// Hands draws to the device so that none samples what it draws into: a bound target that the draw
/// would read (as its blit source, through a global, or as a material texture) is copied first, and
/// the draw reads the copy. Reading and writing one texture in a draw is undefined on the GPU.
/// </summary>
internal sealed class FeedbackGuard(RenderWorld world, IGraphicsDevice device)
{
    private static readonly int MainTexId = ShaderIds.Get("_MainTex");

    private readonly PropertyStore _substitutes = new();
    private readonly List<TargetTexture> _sampled = [];
    private readonly List<TargetTexture> _copies = [];

    /// <summary>Draws <paramref name="draw"/> into <paramref name="bound"/> (what the device has bound now).</summary>
    public void Draw(in DeviceDraw draw, in BoundTargets bound)
    {
        int[] sampled = bound.Window ? [] : draw.Material.Shader.SampledTextureIdsOf(draw.Pass);
        int first = FirstSampledBound(draw, bound, sampled);
        if (first < 0)
        {
            device.Draw(draw);
            return;
        }
        DeviceDraw actual = draw;
        bool substituted = false;
        for (int i = first; i < sampled.Length; i++)
        {
            int id = sampled[i];
            if (draw.Lookup(id, out _).Texture is not TargetTexture target || !IsBound(bound, target))
                continue;
            TargetTexture copy = CopyOf(target);
            if (id == MainTexId && ReferenceEquals(draw.Source, target))
            {
                actual = actual with { Source = copy };
            }
            else
            {
                _substitutes.SetTexture(id, copy);
                substituted = true;
            }
        }
        if (substituted)
            actual = actual with { Substitutes = _substitutes };
        device.Draw(actual);
        for (int i = 0; i < _copies.Count; i++)
            world.TexturePool.Release(_copies[i]);
        _copies.Clear();
        _sampled.Clear();
        _substitutes.Clear();
    }

    /// <summary>The index of the first sampled name that reads a bound target, or -1 (the common case: draw as it is).</summary>
    private static int FirstSampledBound(in DeviceDraw draw, in BoundTargets bound, int[] sampled)
    {
        for (int i = 0; i < sampled.Length; i++)
        {
            if (draw.Lookup(sampled[i], out _).Texture is TargetTexture target && IsBound(bound, target))
                return i;
        }
        return -1;
    }

    /// <summary>One copy per bound target the draw samples, however many names it samples it under.</summary>
    private TargetTexture CopyOf(TargetTexture target)
    {
        for (int i = 0; i < _sampled.Count; i++)
        {
            if (ReferenceEquals(_sampled[i], target))
                return _copies[i];
        }
        TargetTexture copy;
        if (target.Format == TextureFormat.Depth)
        {
            copy = world.TexturePool.Get(target.Desc, "Sampled depth copy");
            device.CopyDepth(target, copy);
        }
        else
        {
            copy = world.TexturePool.Get(target.Desc with { DepthBits = 0, RandomWrite = false }, "Sampled colour copy");
            device.CopyColor(target, copy);
        }
        _sampled.Add(target);
        _copies.Add(copy);
        return copy;
    }

    private static bool IsBound(in BoundTargets bound, TargetTexture texture) => bound.References(texture);
}
