namespace Mirvo.Engine.Logging;

/// <summary>One engine log entry as a sink received it.</summary>
public readonly record struct LogEntry(LogKind Kind, string Text, string StackTrace, EngineObject? Context);
