using System.Runtime.CompilerServices;

namespace Mirvo.Engine.Logging;

/// <summary>
/// Which failures of work that runs every frame (a render pass, an effect renderer) have been
/// reported, so that one failing every frame is one log entry rather than one a frame: a source is
/// reported once per exception type. A source is held weakly; one that is dropped (a pass replaced
/// by a rebuild) takes its record with it.
/// </summary>
public sealed class ReportedFailures
{
    private readonly ConditionalWeakTable<object, HashSet<Type>> _types = [];

    /// <summary>
    /// Records that <paramref name="source"/> failed with <paramref name="exception"/>; true when it
    /// has not failed with that exception type before, so the failure is to be reported.
    /// </summary>
    public bool Add(object source, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(exception);
        return _types.GetValue(source, static _ => []).Add(exception.GetType());
    }
}
