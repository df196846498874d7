namespace Mirvo.Engine.Logging;

/// <summary>Keeps every entry in memory, for tests and tools that read the log back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];
    private readonly Lock _gate = new();

    /// <summary>A snapshot of the entries written so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    /// <summary>The texts of the entries written so far, oldest first.</summary>
    public IReadOnlyList<string> Texts => Entries.Select(e => e.Text).ToArray();

    public void Write(LogKind kind, string text, string stackTrace, EngineObject? context)
    {
        lock (_gate)
            _entries.Add(new LogEntry(kind, text, stackTrace, context));
    }

    public void Clear()
    {
        lock (_gate)
            _entries.Clear();
    }
}
