namespace Mirvo.Engine.Assets;

/// <summary>The names of a package's own files (each name checked by <see cref="Resources.PlainName"/>).</summary>
public static class PackageNames
{
    /// <summary>The built-in resource holding the public key that package manifests are signed for.</summary>
    public const string PublicKeyResource = "PackagePublicKey";

    /// <summary>The file holding a package's version text.</summary>
    public static string VersionFile(string package) => package + ".version";

    /// <summary>The signed manifest of one version of a package.</summary>
    public static string ManifestFile(string package, string version) => $"{package}_{version}.manifest";
}
