using System.Text;

namespace Mirvo.Engine.Assets;

/// <summary>
/// A loaded, verified raw file of a package. Release it (or dispose it) once its bytes have been
/// used; reading a released file throws <see cref="ObjectDisposedException"/>.
/// </summary>
public sealed class PackageFile : IDisposable
{
    private byte[]? _bytes;

    internal PackageFile(string location, byte[] bytes)
    {
        Location = location;
        _bytes = bytes;
    }

    /// <summary>The location the file was loaded by.</summary>
    public string Location { get; }

    /// <summary>True once released.</summary>
    public bool IsReleased => _bytes is null;

    /// <summary>The file's bytes (the caller may keep the array).</summary>
    public byte[] ReadBytes() => _bytes ?? throw new ObjectDisposedException(nameof(PackageFile), $"'{Location}' has been released.");

    /// <summary>The file as UTF-8 text, a byte-order mark removed.</summary>
    public string ReadText()
    {
        ReadOnlySpan<byte> bytes = ReadBytes();
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Lets go of the bytes; releasing twice does nothing.</summary>
    public void Release() => _bytes = null;

    public void Dispose() => Release();
}
