namespace Mirvo.Engine.Assets;

/// <summary>The names of a package's own files and the checks that keep names from becoming paths.</summary>
public static class PackageNames
{
    /// <summary>The built-in resource holding the public key that package manifests are signed for.</summary>
    public const string PublicKeyResource = "PackagePublicKey";

    /// <summary>The file holding a package's version text.</summary>
    public static string VersionFile(string package) => package + ".version";

    /// <summary>The signed manifest of one version of a package.</summary>
    public static string ManifestFile(string package, string version) => $"{package}_{version}.manifest";

    /// <summary>
    /// True for a name that is one plain path segment of letters, digits, '.', '_' and '-', not
    /// starting with '.', at most 128 long: package names, versions and stored file names.
    /// </summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 128 || name[0] == '.')
            return false;
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
                return false;
        }
        return true;
    }
}
