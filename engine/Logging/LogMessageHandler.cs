namespace Mirvo.Engine.Logging;

/// <summary>Handler of <see cref="EngineLog.MessageLogged"/>: the text, the stack trace (empty unless an exception) and the kind.</summary>
public delegate void LogMessageHandler(string text, string stackTrace, LogKind kind);
