using System.IO.Hashing;

namespace Mirvo.Engine.Assets;

/// <summary>
/// An opened bundle: the content of a stored bundle from a byte offset on, checked against the
/// CRC32 the package manifest gives for it. It is made only from the verified stored bytes the
/// manager hands the bundle loader.
/// </summary>
public sealed class Bundle
{
    private Bundle(byte[] content) => Content = content;

    /// <summary>The bundle's bytes, without what lies before the offset.</summary>
    public byte[] Content { get; }

    /// <summary>
    /// Opens the bundle whose stored form <paramref name="info"/> carries, from byte
    /// <paramref name="offset"/> on. Throws <see cref="InvalidDataException"/> when the stored form is
    /// shorter than the offset or the content's CRC32 is not the one <paramref name="info"/> gives.
    /// </summary>
    public static Bundle Open(BundleFileInfo info, ulong offset)
    {
        ReadOnlySpan<byte> stored = info.StoredBytes.Span;
        if (offset > (ulong)stored.Length)
            throw new InvalidDataException($"Bundle file '{Path.GetFileName(info.FilePath)}' is {stored.Length} bytes long, shorter than its offset {offset}.");
        byte[] content = stored[(int)offset..].ToArray();
        uint actual = Crc32.HashToUInt32(content);
        if (actual != info.Crc)
            throw new InvalidDataException($"Bundle file '{Path.GetFileName(info.FilePath)}' has CRC {actual:x8}, expected {info.Crc:x8}.");
        return new Bundle(content);
    }

    /// <summary>
    /// <see cref="Open"/> as a request. The stored bytes are in memory and verified already, so
    /// opening is one CRC32 pass and a copy: it is done at once, and the request comes back complete
    /// (failed with the <see cref="InvalidDataException"/> when the bundle does not open), so whoever
    /// awaits it goes on in the same frame.
    /// </summary>
    public static BundleOpenRequest OpenAsync(BundleFileInfo info, ulong offset)
    {
        try
        {
            return new BundleOpenRequest(Task.FromResult(Open(info, offset)));
        }
        catch (InvalidDataException e)
        {
            return new BundleOpenRequest(Task.FromException<Bundle>(e));
        }
    }
}
