namespace Mirvo.Engine.Logging;

/// <summary>Where engine log entries end up besides the main-thread event (console, memory, files).</summary>
public interface ILogSink
{
    /// <summary>Receives one entry; may be called from any thread.</summary>
    void Write(LogKind kind, string text, string stackTrace, EngineObject? context);
}
