using Mirvo.Engine.Assets;

namespace Mirvo.Boot;

/// <summary>
/// Writes a bundle in the offset layout: 20 zero bytes, then the bundle unchanged. No key is
/// involved; the layout only moves the bundle's start, and <see cref="FileOffsetDecryption"/> reads it.
/// </summary>
public sealed class FileOffsetEncryption : IBundleWriter
{
    private const int Offset = 20;

    /// <summary>The stored form of the bundle at <paramref name="filePath"/>; the file reader's errors pass through.</summary>
    public WrittenBundle Encrypt(string bundleName, string filePath)
    {
        byte[] bundle = File.ReadAllBytes(filePath);
        byte[] stored = new byte[bundle.Length + Offset];
        bundle.CopyTo(stored, Offset);
        return new WrittenBundle(true, stored);
    }
}
