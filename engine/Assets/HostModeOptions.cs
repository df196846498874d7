namespace Mirvo.Engine.Assets;

/// <summary>
/// How a package is initialised in host play mode: the game's three services. Where files are looked
/// for and how long a download may take are the manager's (<see cref="AssetPackages"/>).
/// </summary>
public sealed class HostModeOptions(IBundleLoader bundleLoader, IShippedFileQuery shippedFiles, IRemoteAddresses remoteAddresses)
{
    /// <summary>Opens the stored bundle files.</summary>
    public IBundleLoader BundleLoader { get; } = bundleLoader ?? throw new ArgumentNullException(nameof(bundleLoader));

    /// <summary>Says which files ship inside the app.</summary>
    public IShippedFileQuery ShippedFiles { get; } = shippedFiles ?? throw new ArgumentNullException(nameof(shippedFiles));

    /// <summary>Gives the main and fallback download addresses of a file.</summary>
    public IRemoteAddresses RemoteAddresses { get; } = remoteAddresses ?? throw new ArgumentNullException(nameof(remoteAddresses));
}
