namespace Mirvo.Sdk;

/// <summary>An answer that cannot be read by the answer-reading rule; its message gives the reason, never the answer text.</summary>
internal sealed class UnreadableAnswerException(string reason) : Exception(reason);
