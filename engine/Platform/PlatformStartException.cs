namespace Mirvo.Engine.Platform;

/// <summary>The window or graphics context could not be brought up; the message says what to do.</summary>
public sealed class PlatformStartException(string message) : Exception(message);
