namespace Mirvo.Engine.Assets;

/// <summary>
/// How a package is initialised in host play mode: the game's three services, and where files are
/// looked for. What is left null takes the manager's defaults (<see cref="AssetPackages"/>).
/// </summary>
public sealed class HostModeOptions(IBundleLoader bundleLoader, IShippedFileQuery shippedFiles, IRemoteAddresses remoteAddresses)
{
    /// <summary>Opens the stored bundle files.</summary>
    public IBundleLoader BundleLoader { get; } = bundleLoader ?? throw new ArgumentNullException(nameof(bundleLoader));

    /// <summary>Says which files ship inside the app.</summary>
    public IShippedFileQuery ShippedFiles { get; } = shippedFiles ?? throw new ArgumentNullException(nameof(shippedFiles));

    /// <summary>Gives the main and fallback download addresses of a file.</summary>
    public IRemoteAddresses RemoteAddresses { get; } = remoteAddresses ?? throw new ArgumentNullException(nameof(remoteAddresses));

    /// <summary>The folder holding one folder per package of shipped files; null: <see cref="AssetPackages.ShippedRoot"/>.</summary>
    public string? ShippedRoot { get; init; }

    /// <summary>The folder holding one folder per package of verified downloads; null: <see cref="AssetPackages.CacheRoot"/>.</summary>
    public string? CacheRoot { get; init; }

    /// <summary>The longest a download may take; null: <see cref="AssetPackages.DownloadTimeout"/>.</summary>
    public TimeSpan? DownloadTimeout { get; init; }

    /// <summary>The longest the version file may take from one server; null: <see cref="AssetPackages.VersionTimeout"/>.</summary>
    public TimeSpan? VersionTimeout { get; init; }
}
