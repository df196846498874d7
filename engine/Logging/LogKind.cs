namespace Mirvo.Engine.Logging;

/// <summary>The kind of an engine log entry.</summary>
public enum LogKind
{
    Error,
    Assert,
    Warning,
    Plain,
    Exception,
}
