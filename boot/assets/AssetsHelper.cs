using System.Reflection;

namespace Mirvo.Boot;

/// <summary>
/// The main (host) and fallback asset-server base addresses of each package, by exact package
/// name. Both tables start with "Assemblies", "GameRes" and "Data" on the asset host, which is the
/// build setting <c>MirvoAssetHost</c>; only those packages can be changed or asked for.
/// </summary>
public static class AssetsHelper
{
    /// <summary>The asset host used when the build names none (or names something that is not a host name).</summary>
    internal const string BuiltInHost = "assets.sorrelby.example";

    private static readonly string[] DefaultPackages = ["Assemblies", "GameRes", "Data"];
    private static readonly Dictionary<string, string> _HostServers = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> _FallBackServers = new(StringComparer.Ordinal);

    static AssetsHelper() => ResetToDefaults();

    /// <summary>The host name of the default addresses.</summary>
    public static string AssetHost { get; } = ReadAssetHost();

    public static void UpdateHostServerURL(string package, string url) => Update(_HostServers, package, url);

    public static void UpdateFallbackServerURL(string package, string url) => Update(_FallBackServers, package, url);

    /// <summary>The host base address of <paramref name="package"/>; throws <see cref="KeyNotFoundException"/> for a package not in the table.</summary>
    public static string GetHostServerURL(string package) => _HostServers[package];

    /// <summary>The fallback base address of <paramref name="package"/>; throws <see cref="KeyNotFoundException"/> for a package not in the table.</summary>
    public static string GetFallbackServerURL(string package) => _FallBackServers[package];

    /// <summary>Puts both tables back as they start (tests change them).</summary>
    internal static void ResetToDefaults()
    {
        _HostServers.Clear();
        _FallBackServers.Clear();
        foreach (string package in DefaultPackages)
        {
            string url = $"https://{AssetHost}/test2024/{package}/0.1.2";
            _HostServers.Add(package, url);
            _FallBackServers.Add(package, url);
        }
    }

    private static void Update(Dictionary<string, string> table, string package, string url)
    {
        if (table.ContainsKey(package))
            table[package] = url;
    }

    private static string ReadAssetHost()
    {
        foreach (AssemblyMetadataAttribute metadata in typeof(AssetsHelper).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (metadata.Key == "MirvoAssetHost" && Uri.CheckHostName(metadata.Value) is UriHostNameType.Dns or UriHostNameType.IPv4)
                return metadata.Value!;
        }
        return BuiltInHost;
    }
}
