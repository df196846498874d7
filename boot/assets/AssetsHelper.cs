using System.Reflection;
using Mirvo.Engine.Logging;

namespace Mirvo.Boot;

/// <summary>
/// The main (host) and fallback asset-server base addresses of each package, by exact package
/// name. Both tables start with "Assemblies", "GameRes" and "Data" on the asset server; only those
/// packages can be changed or asked for.
/// <para>
/// The asset server is https on the host that the build setting <c>MirvoAssetHost</c> names. At run
/// time the environment variable <see cref="AssetHostVariable"/> overrides it with a host name or a
/// server address such as "http://127.0.0.1:8000" (plain http is fetched only from loopback), read
/// once, when the tables are first used.
/// </para>
/// </summary>
public static class AssetsHelper
{
    /// <summary>The environment variable that sets the asset server at run time.</summary>
    public const string AssetHostVariable = "MIRVO_ASSET_HOST";

    /// <summary>The asset host used when neither the build nor the environment names a usable one.</summary>
    internal const string BuiltInHost = "assets.sorrelby.example";

    private static readonly string[] DefaultPackages = ["Assemblies", "GameRes", "Data"];
    private static readonly Dictionary<string, string> _HostServers = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> _FallBackServers = new(StringComparer.Ordinal);

    static AssetsHelper() => ResetToDefaults();

    /// <summary>The scheme, host and port of the default addresses, as "https://assets.example".</summary>
    public static string AssetServer { get; } = ReadAssetServer();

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
            string url = $"{AssetServer}/test2024/{package}/0.1.2";
            _HostServers.Add(package, url);
            _FallBackServers.Add(package, url);
        }
    }

    /// <summary>
    /// The server a setting names: a host name is https on that host; an http or https address of a
    /// server alone (no path, query or user) is that server. Null for anything else.
    /// </summary>
    internal static string? ServerOf(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting))
            return null;
        if (Uri.CheckHostName(setting) is UriHostNameType.Dns or UriHostNameType.IPv4)
            return "https://" + setting;
        if (Uri.TryCreate(setting, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) &&
            uri.UserInfo.Length == 0 && uri.AbsolutePath == "/" && uri.Query.Length == 0 && uri.Fragment.Length == 0)
            return uri.GetLeftPart(UriPartial.Authority);
        return null;
    }

    private static void Update(Dictionary<string, string> table, string package, string url)
    {
        if (table.ContainsKey(package))
            table[package] = url;
    }

    private static string ReadAssetServer()
    {
        string? variable = Environment.GetEnvironmentVariable(AssetHostVariable);
        if (!string.IsNullOrEmpty(variable))
        {
            if (ServerOf(variable) is { } fromEnvironment)
                return fromEnvironment;
            EngineLog.Current.Warning($"{AssetHostVariable}='{variable}' is neither a host name nor the address of a server (http or https, no path); the build's asset host is used.");
        }
        foreach (AssemblyMetadataAttribute metadata in typeof(AssetsHelper).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (metadata.Key == "MirvoAssetHost" && ServerOf(metadata.Value) is { } fromBuild)
                return fromBuild;
        }
        return "https://" + BuiltInHost;
    }
}
