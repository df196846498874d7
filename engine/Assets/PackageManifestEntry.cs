namespace Mirvo.Engine.Assets;

/// <summary>
/// One file of a package: the location the game asks for, the stored file's name, its size and
/// SHA-256 (lower-case hex) as stored, and the CRC32 of the bundle inside it.
/// </summary>
public sealed record PackageManifestEntry(string Location, string File, long Size, uint Crc, string Sha256);
