using System.IO.Hashing;

namespace Mirvo.Engine.Assets;

/// <summary>
/// An opened bundle: the content of a stored bundle file from a byte offset on, checked against the
/// CRC32 the package manifest gives for it.
/// </summary>
public sealed class Bundle
{
    private Bundle(string path, byte[] content)
    {
        FilePath = path;
        Content = content;
    }

    /// <summary>The stored file the bundle was opened from.</summary>
    public string FilePath { get; }

    /// <summary>The bundle's bytes, without what lies before the offset.</summary>
    public byte[] Content { get; }

    /// <summary>
    /// Opens the bundle stored in <paramref name="path"/> from byte <paramref name="offset"/> on.
    /// Throws <see cref="InvalidDataException"/> when the file is shorter than the offset or the
    /// content's CRC32 is not <paramref name="crc"/>, and the file reader's errors when it cannot be read.
    /// </summary>
    public static Bundle OpenFile(string path, uint crc, ulong offset)
    {
        byte[] stored = File.ReadAllBytes(path);
        if (offset > (ulong)stored.Length)
            throw new InvalidDataException($"Bundle file '{Path.GetFileName(path)}' is {stored.Length} bytes long, shorter than its offset {offset}.");
        byte[] content = stored.AsSpan((int)offset).ToArray();
        uint actual = Crc32.HashToUInt32(content);
        if (actual != crc)
            throw new InvalidDataException($"Bundle file '{Path.GetFileName(path)}' has CRC {actual:x8}, expected {crc:x8}.");
        return new Bundle(path, content);
    }

    /// <summary>Starts <see cref="OpenFile"/> on a worker thread.</summary>
    public static BundleOpenRequest OpenFileAsync(string path, uint crc, ulong offset) =>
        new(Task.Run(() => OpenFile(path, crc, offset)));
}
