using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using Mirvo.Engine.Assets;

namespace Mirvo.PackageBuilder;

/// <summary>
/// Writes a package folder: every input stored through the game's bundle writer under a name made
/// from its stored bytes' SHA-256, the signed manifest, and the version file.
/// </summary>
public static class PackageWriter
{
    /// <summary>
    /// Writes <paramref name="package"/> into <paramref name="outputRoot"/>/<paramref name="package"/>/
    /// (emptied first). A null <paramref name="version"/> becomes "0.1.2-" and eight hex digits of the
    /// content, so a changed module always gets a new version. <paramref name="sequence"/> is the
    /// build's number in the signed manifest; clients refuse to go back to a lower one.
    /// <para>Every input is read and the manifest made before the folder is touched, so a build that
    /// fails (an input that cannot be read, a version that is not a plain name) leaves the package
    /// that was there.</para>
    /// </summary>
    public static BuiltPackage Write(string package, string? version, long sequence, IReadOnlyList<PackageInput> inputs, IBundleWriter writer, ECDsa signingKey, string outputRoot)
    {
        var entries = new List<PackageManifestEntry>();
        var stored = new List<byte[]>();
        string scratch = Path.Combine(Path.GetTempPath(), "mirvo-package-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            foreach (PackageInput input in inputs)
            {
                string source = input.SourcePath ?? WriteScratch(scratch, entries.Count, input.Content!);
                byte[] bundle = File.ReadAllBytes(source);
                WrittenBundle written = writer.Encrypt(Path.GetFileName(input.Location), source);
                string sha = Convert.ToHexStringLower(SHA256.HashData(written.Data));
                entries.Add(new PackageManifestEntry(input.Location, sha[..32] + ".bundle", written.Data.Length, Crc32.HashToUInt32(bundle), sha));
                stored.Add(written.Data);
            }
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
        version ??= "0.1.2-" + ContentStamp(entries);
        var manifest = new PackageManifest(package, version, sequence, entries);
        byte[] signed = manifest.ToSignedBytes(signingKey);

        string folder = Path.Combine(outputRoot, package);
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        for (int i = 0; i < entries.Count; i++)
            File.WriteAllBytes(Path.Combine(folder, entries[i].File), stored[i]);
        string manifestFile = PackageNames.ManifestFile(package, version);
        string versionFile = PackageNames.VersionFile(package);
        File.WriteAllBytes(Path.Combine(folder, manifestFile), signed);
        File.WriteAllText(Path.Combine(folder, versionFile), version, new UTF8Encoding(false));
        var files = new List<string> { $"{package}/{versionFile}", $"{package}/{manifestFile}" };
        // Files are named by content, so equal inputs share one stored file.
        foreach (PackageManifestEntry entry in entries)
        {
            if (!files.Contains($"{package}/{entry.File}"))
                files.Add($"{package}/{entry.File}");
        }
        return new BuiltPackage(package, version, sequence, files);
    }

    private static string WriteScratch(string scratch, int index, byte[] content)
    {
        string path = Path.Combine(scratch, index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        File.WriteAllBytes(path, content);
        return path;
    }

    private static string ContentStamp(List<PackageManifestEntry> entries)
    {
        var text = new StringBuilder();
        foreach (PackageManifestEntry entry in entries)
            text.Append(entry.Location).Append('\n').Append(entry.Sha256).Append('\n');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..8];
    }
}
