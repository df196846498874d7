using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// The settings both camera-colour Gaussian blurs take from the renderer configuration. The ranges in
/// the remarks bind an editor only; the pass itself treats a divisor below 1 as 1.
/// </summary>
public class GaussianBlurSettings
{
    /// <summary>The blur material: its shader pass 0 and pass 1 blur in the two directions, scaled by the global "_BlurSize".</summary>
    public Material? myMat;

    /// <summary>Number of blur iterations, 0 to 4 (the interface blur's record: 0 to 7).</summary>
    public int iterations = 3;

    /// <summary>Growth of the step from one iteration to the next, 0.2 to 3.</summary>
    public float blurSize = 0.6f;

    /// <summary>Divisor of the working size, 1 to 8.</summary>
    public int downSample = 2;

    /// <summary>The pipeline event of the pass.</summary>
    public int passEvent = PipelineEvent.AfterTransparents;
}
