using System.Globalization;

namespace Mirvo.Engine.Logging;

/// <summary>
/// The engine log: plain, warning, error, assert and exception entries, handed to every sink and,
/// for entries written on the engine's main thread, raised as <see cref="MessageLogged"/>.
/// <para>
/// Each <see cref="Engine"/> owns one; <see cref="Current"/> is the log of the engine current on
/// this flow of execution, or a detached log when there is none.
/// </para>
/// </summary>
public sealed class EngineLog
{
    // Entries written where no engine is current (a task failing after its engine is gone) still reach someone.
    private static readonly EngineLog Detached = CreateDetached();
    private readonly Lock _gate = new();
    private ILogSink[] _sinks = [];
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>The log of the current engine, or, when none is current, a detached log that writes to standard error.</summary>
    public static EngineLog Current => Engine.Current?.Log ?? Detached;

    /// <summary>
    /// Raised for every entry written on the main thread, after the sinks have it. Entries written
    /// on other threads reach the sinks only.
    /// <para>A listener that throws does not fail the writer: its exception goes to the sinks as an exception entry.</para>
    /// </summary>
    public event LogMessageHandler? MessageLogged;

    /// <summary>Adds a sink; entries already written are not replayed.</summary>
    public void AddSink(ILogSink sink)
    {
        lock (_gate)
            _sinks = [.. _sinks, sink];
    }

    /// <summary>Removes a sink added before; unknown sinks are ignored.</summary>
    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    /// <summary>Makes the calling thread the one whose entries raise <see cref="MessageLogged"/>.</summary>
    public void BindMainThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Writes one entry; a null text counts as empty.</summary>
    public void Write(LogKind kind, string? text, EngineObject? context = null) =>
        Publish(kind, text ?? string.Empty, string.Empty, context);

    /// <summary>
    /// Writes <paramref name="format"/> filled with <paramref name="args"/> ("{0}", "{1}" …) in the
    /// invariant culture. A malformed format is written as it stands, followed by a note, rather
    /// than lost.
    /// </summary>
    public void WriteFormat(LogKind kind, EngineObject? context, string? format, params object?[]? args)
    {
        string text;
        try
        {
            text = string.Format(CultureInfo.InvariantCulture, format ?? string.Empty, args ?? []);
        }
        catch (FormatException)
        {
            text = (format ?? string.Empty) + " [malformed format]";
        }
        Publish(kind, text, string.Empty, context);
    }

    /// <summary>Writes an exception entry: the exception's type and message, with its stack trace.</summary>
    public void WriteException(Exception exception, EngineObject? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Publish(LogKind.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.ToString(), context);
    }

    /// <summary>Shorthand for a plain entry.</summary>
    public void Plain(string? text, EngineObject? context = null) => Write(LogKind.Plain, text, context);

    /// <summary>Shorthand for a warning entry.</summary>
    public void Warning(string? text, EngineObject? context = null) => Write(LogKind.Warning, text, context);

    /// <summary>Shorthand for an error entry.</summary>
    public void Error(string? text, EngineObject? context = null) => Write(LogKind.Error, text, context);

    private static EngineLog CreateDetached()
    {
        var log = new EngineLog();
        log.AddSink(new ConsoleLogSink(Console.Error));
        return log;
    }

    private void Publish(LogKind kind, string text, string stackTrace, EngineObject? context)
    {
        WriteToSinks(kind, text, stackTrace, context);
        if (Environment.CurrentManagedThreadId != _mainThreadId)
            return;
        try
        {
            MessageLogged?.Invoke(text, stackTrace, kind);
        }
        catch (Exception e)
        {
            // Writing an entry must never fail the writer (often a catch block itself). The
            // listener's failure goes to the sinks only, so a listener that always throws cannot recurse.
            WriteToSinks(LogKind.Exception, $"{e.GetType().Name}: {e.Message}", e.ToString(), context);
        }
    }

    private void WriteToSinks(LogKind kind, string text, string stackTrace, EngineObject? context)
    {
        ILogSink[] sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
            sinks[i].Write(kind, text, stackTrace, context);
    }
}
