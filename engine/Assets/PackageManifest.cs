using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Mirvo.Engine.Resources;

namespace Mirvo.Engine.Assets;

/// <summary>
/// The signed list of a package version's files. Stored as one UTF-8 text: the first line is the
/// base64 ECDSA P-256 signature (SHA-256, IEEE P1363 form) of everything after that line, which is
/// the JSON body <c>{"package", "version", "sequence", "files": [{"location", "file", "size", "crc", "sha256"}]}</c>.
/// <para>The signature is checked before the body is parsed, so an unsigned body is never read.</para>
/// <para>
/// The sequence is the build's number, higher for every later build: a client never moves to a
/// manifest with a lower one than it holds, so an older signed manifest cannot be served again.
/// </para>
/// </summary>
public sealed class PackageManifest
{
    private readonly Dictionary<string, PackageManifestEntry> _byLocation;

    /// <summary>Makes a manifest; throws <see cref="ArgumentException"/> for unsafe names, a negative sequence or a repeated location.</summary>
    public PackageManifest(string package, string version, long sequence, IReadOnlyList<PackageManifestEntry> files)
    {
        if (!PlainName.IsValid(package))
            throw new ArgumentException($"'{package}' is not a plain package name.", nameof(package));
        if (!PlainName.IsValid(version))
            throw new ArgumentException($"'{version}' is not a plain version text.", nameof(version));
        if (sequence < 0)
            throw new ArgumentOutOfRangeException(nameof(sequence), sequence, "A build sequence is not negative.");
        _byLocation = new Dictionary<string, PackageManifestEntry>(StringComparer.Ordinal);
        foreach (PackageManifestEntry? entry in files)
        {
            // A read body may hold null entries or leave fields out; those are malformed, not a crash.
            if (entry is null || entry.Location is null)
                throw new ArgumentException("An entry has no location.", nameof(files));
            if (!PlainName.IsValid(entry.File) || entry.Size < 0 || entry.Sha256 is not { Length: 64 } || !IsLowerHex(entry.Sha256))
                throw new ArgumentException($"The entry of '{entry.Location}' is malformed.", nameof(files));
            if (!_byLocation.TryAdd(entry.Location, entry))
                throw new ArgumentException($"'{entry.Location}' is listed twice.", nameof(files));
        }
        Package = package;
        Version = version;
        Sequence = sequence;
        Files = files;
    }

    public string Package { get; }
    public string Version { get; }

    /// <summary>The build's sequence number: a later build has a higher one.</summary>
    public long Sequence { get; }

    public IReadOnlyList<PackageManifestEntry> Files { get; }

    /// <summary>The entry of <paramref name="location"/>, or null; locations compare exactly.</summary>
    public PackageManifestEntry? Find(string location) => _byLocation.GetValueOrDefault(location);

    /// <summary>The stored form, signed with <paramref name="privateKey"/>.</summary>
    public byte[] ToSignedBytes(ECDsa privateKey)
    {
        ArgumentNullException.ThrowIfNull(privateKey);
        byte[] body = JsonSerializer.SerializeToUtf8Bytes(new Body(Package, Version, Sequence, [.. Files]), BodyJson.Options);
        string signature = Convert.ToBase64String(privateKey.SignData(body, HashAlgorithmName.SHA256));
        byte[] head = Encoding.ASCII.GetBytes(signature + "\n");
        return [.. head, .. body];
    }

    /// <summary>
    /// Checks the signature of <paramref name="stored"/> with <paramref name="publicKey"/>, then reads
    /// it and checks that it is the manifest of <paramref name="package"/> at <paramref name="version"/>.
    /// Throws <see cref="PackageFileException"/> for anything that does not verify.
    /// </summary>
    public static PackageManifest Verify(byte[] stored, ECDsa publicKey, string package, string version)
    {
        ArgumentNullException.ThrowIfNull(stored);
        ArgumentNullException.ThrowIfNull(publicKey);
        int newline = Array.IndexOf(stored, (byte)'\n');
        if (newline <= 0)
            throw new PackageFileException("The manifest has no signature line.");
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(Encoding.ASCII.GetString(stored, 0, newline).Trim());
        }
        catch (FormatException)
        {
            throw new PackageFileException("The manifest's signature line is not base64.");
        }
        ReadOnlySpan<byte> body = stored.AsSpan(newline + 1);
        if (!publicKey.VerifyData(body, signature, HashAlgorithmName.SHA256))
            throw new PackageFileException("The manifest's signature does not verify.");
        Body? read;
        try
        {
            read = JsonSerializer.Deserialize<Body>(body, BodyJson.Options);
        }
        catch (JsonException e)
        {
            throw new PackageFileException("The signed manifest cannot be read: " + e.Message);
        }
        if (read?.Files is null || read.Package != package || read.Version != version)
            throw new PackageFileException($"The signed manifest is not that of package '{package}' version '{version}'.");
        try
        {
            return new PackageManifest(read.Package, read.Version, read.Sequence, read.Files);
        }
        catch (ArgumentException e)
        {
            throw new PackageFileException("The signed manifest is malformed: " + e.Message);
        }
    }

    private static bool IsLowerHex(string text)
    {
        foreach (char c in text)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
                return false;
        }
        return true;
    }

    private sealed record Body(string Package, string Version, long Sequence, PackageManifestEntry[] Files);

    private static class BodyJson
    {
        public static readonly JsonSerializerOptions Options = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };
    }
}
