namespace Mirvo.Engine.Rendering;

/// <summary>
/// The world's level-of-detail settings: the finest level that may be used and the bias applied to
/// level choice. They are kept for the features that change them around a draw (a mirror camera
/// uses coarser levels); nothing chooses levels of detail by them yet.
/// </summary>
public sealed class LevelOfDetail
{
    private int _maximumLevel;
    private float _bias = 1f;

    /// <summary>The finest level that may be used: 0 (the default) allows every level, 1 skips level 0, and so on.</summary>
    public int MaximumLevel
    {
        get => _maximumLevel;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maximumLevel = value;
        }
    }

    /// <summary>The multiplier of the distance at which levels change (1 by default; below 1 coarser levels come sooner).</summary>
    public float Bias
    {
        get => _bias;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A level-of-detail bias is a finite number of at least 0.");
            _bias = value;
        }
    }
}
