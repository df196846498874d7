using Mirvo.Engine.Scene;

namespace Mirvo.Engine.Animation;

/// <summary>
/// A keyed curve: cubic Hermite segments between keys sorted by time, clamped to the first and last
/// key's value outside them. An empty curve is 0 everywhere. An object copy gets a curve of its own.
/// </summary>
public sealed class Curve : ISceneCopyable
{
    private CurveKey[] _keys;

    /// <summary>Makes a curve of <paramref name="keys"/>; keys of the same time keep their given order (a step).</summary>
    public Curve(params CurveKey[] keys) => _keys = SortedByTime(keys);

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>A straight line from (<paramref name="t0"/>, <paramref name="v0"/>) to (<paramref name="t1"/>, <paramref name="v1"/>).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        CurveKey[] keys = _keys;
        if (keys.Length == 0)
            return 0f;
        if (time <= keys[0].Time)
            return keys[0].Value;
        if (time >= keys[^1].Time)
            return keys[^1].Value;

        int next = 1;
        while (keys[next].Time < time)
            next++;
        CurveKey a = keys[next - 1];
        CurveKey b = keys[next];
        float span = b.Time - a.Time;
        if (span <= 0f)
            return b.Value;
        float t = (time - a.Time) / span;
        float t2 = t * t;
        float t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1;
        float h10 = t3 - 2 * t2 + t;
        float h01 = -2 * t3 + 3 * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    /// <summary>Replaces the keys.</summary>
    public void SetKeys(params CurveKey[] keys) => _keys = SortedByTime(keys);

    object ISceneCopyable.CopyForObject(SceneObjectCopier copier) => new Curve(_keys);

    // Stable, unlike Array.Sort, so that two keys at one time stay a step in the order given.
    private static CurveKey[] SortedByTime(CurveKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (CurveKey key in keys)
        {
            // A key at no real time has no place in the order, and evaluation would walk past the keys.
            if (!float.IsFinite(key.Time))
                throw new ArgumentException($"A curve key's time must be a finite number, not {key.Time}.", nameof(keys));
        }
        var sorted = (CurveKey[])keys.Clone();
        StableSort.Sort<CurveKey>(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        return sorted;
    }
}
