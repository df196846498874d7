namespace Mirvo.Engine.Assets;

/// <summary>
/// A verified copy of a package file: its bytes, the path of its local copy (where it lies in the
/// shipped folder or the cache, or would lie in the cache), the source it came from ("shipped
/// folder", "cache", "main address", "fallback address"), and why it could not be cached, if it
/// could not.
/// </summary>
internal sealed record FetchedFile(byte[] Bytes, string Path, string Source, string? CacheProblem);
