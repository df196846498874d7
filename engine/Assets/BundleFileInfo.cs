namespace Mirvo.Engine.Assets;

/// <summary>
/// What the manager tells a bundle loader about a file to open: the bundle's name, the path of the
/// stored file, the CRC32 of the bundle's content, and the stored bytes themselves, as verified
/// against the signed manifest. The bundle is opened from those bytes; the file at the path may have
/// changed since it was read, so it is not read again.
/// </summary>
public readonly record struct BundleFileInfo(string BundleName, string FilePath, uint Crc, ReadOnlyMemory<byte> StoredBytes);
