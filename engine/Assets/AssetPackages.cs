using Mirvo.Engine.Logging;
using Mirvo.Engine.Resources;

namespace Mirvo.Engine.Assets;

/// <summary>
/// The asset-package manager of one engine: packages by name, and the folders and time-outs every
/// initialisation uses. It writes what it does (sources that failed, fallbacks used) to the engine log.
/// </summary>
public sealed class AssetPackages
{
    private readonly Dictionary<string, AssetPackage> _packages = new(StringComparer.Ordinal);
    private readonly Engine _engine;
    private PackageDownloader? _downloader;

    internal AssetPackages(Engine engine) => _engine = engine;

    /// <summary>The folder of shipped files: "sorrelby" beside the program.</summary>
    public string ShippedRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "sorrelby");

    /// <summary>The folder of verified downloads: "Mirvo/packages" in the user's local data.</summary>
    public string CacheRoot { get; set; } = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Mirvo", "packages");

    /// <summary>The longest one download may take.</summary>
    public TimeSpan DownloadTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The longest the version file may take from one server. It is asked first at every start, so
    /// it is short: offline, the start waits at most this long before the local copies serve.
    /// </summary>
    public TimeSpan VersionTimeout { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized => _downloader is not null;

    internal EngineLog Log => _engine.Log;

    internal Engine Engine => _engine;

    internal PackageDownloader Downloader => _downloader ?? throw new InvalidOperationException("The asset-package manager is not initialised.");

    /// <summary>Brings the manager up; later calls do nothing.</summary>
    public void Initialize() => _downloader ??= new PackageDownloader();

    /// <summary>Creates the package <paramref name="name"/>; throws when the manager is not initialised, the name is not plain, or the package exists.</summary>
    public AssetPackage Create(string name)
    {
        if (!IsInitialized)
            throw new InvalidOperationException("Initialise the asset-package manager before creating packages.");
        if (!PlainName.IsValid(name))
            throw new ArgumentException($"'{name}' is not a plain package name.", nameof(name));
        var package = new AssetPackage(name, this);
        if (!_packages.TryAdd(name, package))
            throw new InvalidOperationException($"The package '{name}' exists already.");
        return package;
    }

    /// <summary>The package <paramref name="name"/>, or null.</summary>
    public AssetPackage? Find(string name) => _packages.GetValueOrDefault(name);
}
