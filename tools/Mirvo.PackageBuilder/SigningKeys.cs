using System.Security.Cryptography;

namespace Mirvo.PackageBuilder;

/// <summary>
/// The private key that package manifests are signed with. It lives outside the repository (by
/// default in the user's local data) and is made on first use, so a clean clone builds and no key
/// is ever committed.
/// </summary>
public static class SigningKeys
{
    /// <summary>Where the key lives unless the build names another file.</summary>
    public static string DefaultPath => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Mirvo", "package-signing-key.pem");

    /// <summary>The P-256 key in <paramref name="path"/>, made and written there (readable by the owner only) when the file does not exist.</summary>
    public static ECDsa LoadOrCreate(string path)
    {
        if (File.Exists(path))
            return Load(path);
        using (ECDsa created = ECDsa.Create(ECCurve.NamedCurves.nistP256))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // A name of its own per build, so that two first builds at once cannot write one file.
            string temporary = $"{path}.{Guid.NewGuid():N}.part";
            // Owner-only from the moment it exists: set after writing, the key would lie readable
            // by everyone for a while.
            var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var writer = new StreamWriter(temporary, create))
                writer.Write(created.ExportPkcs8PrivateKeyPem());
            try
            {
                File.Move(temporary, path, overwrite: false);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another build made the key first: use that one, so both sign alike.
                File.Delete(temporary);
            }
        }
        return Load(path);
    }

    private static ECDsa Load(string path)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
            if (key.KeySize != 256)
                throw new CryptographicException($"The signing key in '{path}' is not a P-256 key.");
            return key;
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>The public half of <paramref name="key"/>, as the built-in resource holds it.</summary>
    public static string PublicPem(ECDsa key) => key.ExportSubjectPublicKeyInfoPem();
}
