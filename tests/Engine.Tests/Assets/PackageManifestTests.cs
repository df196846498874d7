/*
 * Tests signing and verifying package manifests, and the rules for stored file names and download
 * addresses. Signed makes a valid manifest in its stored form: a line with the base64 signature,
 * then the JSON body. The refusal tests alter those bytes, the key or the expected package and
 * version, or sign a faulty body by hand, and then call Verify.
 */
using System.Security.Cryptography;
using System.Text;
using Mirvo.Engine.Assets;

namespace Mirvo.Engine.Tests.Assets;

public sealed class PackageManifestTests
{
    /// <summary>
    /// Both key pairs are generated when the class is first used and shared by its tests, so no key
    /// is stored with them.
    /// </summary>
    private static readonly ECDsa Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private static readonly ECDsa OtherKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private const string Zeros = "0000000000000000000000000000000000000000000000000000000000000000";

    /// <summary>
    /// Builds new bytes on each call, which lets a test change its copy in place.
    /// </summary>
    private static byte[] Signed() => new PackageManifest("Assemblies", "1.0", 7, [new PackageManifestEntry("Assets/a.bytes", "a.bundle", 21, 7, new string('0', 64))]).ToSignedBytes(Key);

    [Fact]
    public void A_signed_manifest_reads_back()
    {
        PackageManifest manifest = PackageManifest.Verify(Signed(), Key, "Assemblies", "1.0");

        Assert.Equal(21, manifest.Find("Assets/a.bytes")!.Size);
        Assert.Equal(7, manifest.Sequence);
        // Locations are matched by case: the same path with a small "a" in front finds nothing.
        Assert.Null(manifest.Find("assets/a.bytes"));
    }

    // Keys go in by flag: theory data that is disposable is disposed after its theory.
    public static TheoryData<string, Func<byte[], byte[]>, bool, string> Refusals => new()
    {
        { "a body byte changed", b => Flip(b, b.Length - 3), false, "does not verify" },
        { "another key", b => b, true, "does not verify" },
        { "no signature line", b => Encoding.UTF8.GetBytes("{}"), false, "no signature" },
        { "signature not base64", b => Encoding.UTF8.GetBytes("***\n{}"), false, "not base64" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Anything_that_does_not_verify_is_refused(string what, Func<byte[], byte[]> tamper, bool otherKey, string reason)
    {
        // The reason is checked as well as the exception type, so a case can't pass by being
        // refused at a different step.
        var e = Assert.Throws<PackageFileException>(() => PackageManifest.Verify(tamper(Signed()), otherKey ? OtherKey : Key, "Assemblies", "1.0"));
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), what + ": " + e.Message);
    }

    /// <summary>
    /// The signature is valid here; the refusal comes from comparing the signed names with those
    /// the caller expects.
    /// </summary>
    [Theory]
    [InlineData("GameRes", "1.0")]
    [InlineData("Assemblies", "2.0")]
    public void A_manifest_of_another_package_or_version_is_refused(string package, string version) =>
        Assert.Throws<PackageFileException>(() => PackageManifest.Verify(Signed(), Key, package, version));

    [Theory]
    [InlineData("[null]")]
    [InlineData("[{\"file\": \"a.bundle\", \"size\": 1, \"crc\": 0, \"sha256\": \"" + Zeros + "\"}]")]
    [InlineData("[{\"location\": \"x\", \"size\": 1, \"crc\": 0, \"sha256\": \"" + Zeros + "\"}]")]
    [InlineData("[{\"location\": \"x\", \"file\": \"a.bundle\", \"size\": 1, \"crc\": 0}]")]
    public void A_signed_body_with_missing_entries_or_fields_is_refused(string files)
    {
        byte[] body = Encoding.UTF8.GetBytes($"{{\"package\": \"Assemblies\", \"version\": \"1.0\", \"files\": {files}}}");
        // Signed by hand, since the body is not one made from a PackageManifest. With the right
        // key the signature verifies, so the refusal must come from reading the body, hence
        // "malformed" below.
        byte[] stored = [.. Encoding.ASCII.GetBytes(Convert.ToBase64String(Key.SignData(body, HashAlgorithmName.SHA256)) + "\n"), .. body];

        var e = Assert.Throws<PackageFileException>(() => PackageManifest.Verify(stored, Key, "Assemblies", "1.0"));
        Assert.Contains("malformed", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The constructor itself refuses a path separator, a leading dot or an empty name, before
    /// anything is signed.
    /// </summary>
    [Theory]
    [InlineData("../a")]
    [InlineData("a/b")]
    [InlineData(".hidden")]
    [InlineData("")]
    public void Stored_file_names_must_be_plain(string file) =>
        Assert.Throws<ArgumentException>(() => new PackageManifest("Assemblies", "1.0", 7, [new PackageManifestEntry("x", file, 1, 0, new string('0', 64))]));

    /// <summary>
    /// Refusal answers null for an address that may be fetched. Plain http passes for loopback
    /// hosts, but not for a private network address such as 10.0.0.1.
    /// </summary>
    [Theory]
    [InlineData("https://assets.example/a", true)]
    [InlineData("http://127.0.0.1:8080/a", true)]
    [InlineData("http://localhost/a", true)]
    [InlineData("http://[::1]/a", true)]
    [InlineData("http://assets.example/a", false)]
    [InlineData("http://10.0.0.1/a", false)]
    [InlineData("ftp://assets.example/a", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/a", false)]
    public void Only_https_or_loopback_http_is_fetched(string address, bool allowed) =>
        Assert.Equal(allowed, PackageDownloader.Refusal(address) is null);

    /// <summary>
    /// Changes the given array itself and returns it; an XOR with a nonzero value is certain to
    /// alter the byte.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x20;
        return bytes;
    }
}
