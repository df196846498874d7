using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// A feature's configuration problem (a missing material, texture name or tag, a count out of range),
/// written to the log as one error per creation, not every frame the feature would have drawn.
/// </summary>
internal sealed class FeatureProblem
{
    private EngineLog? _log;

    /// <summary>True once a problem has been written since the last <see cref="Reset"/>.</summary>
    public bool Reported { get; private set; }

    /// <summary>Forgets what was written, at the feature's creation, and writes to <paramref name="log"/> from now on.</summary>
    public void Reset(EngineLog log)
    {
        _log = log;
        Reported = false;
    }

    /// <summary>Writes "Type 'Name': problem; consequence." unless a problem has been written already.</summary>
    public void Report(RendererFeature feature, string problem, string consequence)
    {
        if (Reported)
            return;
        Reported = true;
        _log?.Error($"{feature.GetType().Name} '{feature.Name}': {problem}; {consequence}.");
    }
}
