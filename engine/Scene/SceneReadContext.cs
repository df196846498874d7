namespace Mirvo.Engine.Scene;

/// <summary>
/// State of one scene or configuration read: the problems found (reported as warnings on the engine
/// log) and the references that are resolved once every object exists.
/// </summary>
public sealed class SceneReadContext
{
    private readonly List<Action> _fixups = [];
    private readonly Func<string, SceneObject?> _findByPath;
    private readonly Action<string> _report;

    public SceneReadContext(string source, Func<string, SceneObject?> findByPath, Action<string> report)
    {
        Source = source;
        _findByPath = findByPath;
        _report = report;
    }

    /// <summary>What is being read, for messages ("scene 'boot'").</summary>
    public string Source { get; }

    /// <summary>Number of problems reported so far.</summary>
    public int ProblemCount { get; private set; }

    /// <summary>Reports a value or member that could not be read; the read goes on.</summary>
    public void Problem(string message)
    {
        ProblemCount++;
        _report($"{Source}: {message}");
    }

    internal SceneObject? FindByPath(string path) => _findByPath(path);

    internal void AddFixup(Action fixup) => _fixups.Add(fixup);

    /// <summary>Resolves the references queued so far.</summary>
    public void ResolveReferences()
    {
        foreach (Action fixup in _fixups)
            fixup();
        _fixups.Clear();
    }
}
