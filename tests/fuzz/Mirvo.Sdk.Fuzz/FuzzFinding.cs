namespace Mirvo.Sdk.Fuzz;

/// <summary>A broken property of the reader or writer that no exception of theirs reports by itself.</summary>
internal sealed class FuzzFinding(string message) : Exception(message);
