using Mirvo.Engine.Volumes;

namespace Mirvo.Render;

/// <summary>
/// Switches and tunes the test blur of <see cref="TestBlurRenderFeature"/>. The blur runs while the
/// blended <see cref="downSample"/> is above 0, which it is not by default. The ranges in the remarks
/// bind an editor only; nothing clamps these values.
/// </summary>
public sealed class TestBlur : VolumeSettings, IPostProcessEffect
{
    /// <summary>The material's "_FocusPower", 0 to 100.</summary>
    public FloatValue BiurRadius = new(0f);

    /// <summary>Iterations of each of the two blur loops, 0 to 10.</summary>
    public IntValue Iteration = new(5);

    /// <summary>Divisor of the camera's size, 1 to 10; the blur runs only while it is above 0.</summary>
    public FloatValue downSample = new(0f);

    /// <summary>True while <see cref="downSample"/> is above 0.</summary>
    public bool IsActive() => downSample.Value > 0f;

    /// <summary>Never: the blur samples around each pixel.</summary>
    public bool IsTileCompatible() => false;
}
