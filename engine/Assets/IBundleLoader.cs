namespace Mirvo.Engine.Assets;

/// <summary>
/// Opens stored bundles for the asset-package manager; the game supplies it, since only the game
/// knows how its build stored the bundles. The manager hands over the stored bytes it has verified
/// (<see cref="BundleFileInfo.StoredBytes"/>), and a bundle is opened from those.
/// </summary>
public interface IBundleLoader
{
    /// <summary>Opens the bundle at once. A loader that decodes the file itself hands the decoded stream out in <paramref name="managedStream"/>; the manager disposes it.</summary>
    Bundle Open(BundleFileInfo info, out Stream? managedStream);

    /// <summary>Starts opening the bundle; the request completes with it.</summary>
    BundleOpenRequest OpenAsync(BundleFileInfo info, out Stream? managedStream);
}
