namespace Mirvo.Engine.Assets;

/// <summary>What the manager tells a bundle loader about a file to open: the bundle's name, the path of the stored file and the CRC32 of the bundle's content.</summary>
public readonly record struct BundleFileInfo(string BundleName, string FilePath, uint Crc);
