using System.Security.Cryptography;
using Mirvo.Engine.Resources;

namespace Mirvo.Engine.Assets;

/// <summary>
/// A package of raw files, each stored as a bundle, listed in a signed manifest.
/// <para>
/// In host play mode the version is asked from the servers first (<see cref="ManifestSelector"/>):
/// a newer signed version replaces the shipped one, and the newest verified local copy serves only
/// when no server gives one. Each file of that version then comes from the first source with a copy
/// that verifies (<see cref="PackageSources"/>), and the verified bytes themselves go to the bundle
/// loader: nothing is read from disk again after its check. A file that fails verification is never
/// cached or handed on; when no source gives a good copy the load fails with one error naming the
/// file and what each source did. Results are handed back, and lines logged, on the thread that
/// asked (the main thread).
/// </para>
/// </summary>
public sealed class AssetPackage
{
    private readonly AssetPackages _manager;
    private HostModeOptions? _options;
    private PackageSources? _sources;
    private PackageManifest? _manifest;

    internal AssetPackage(string name, AssetPackages manager)
    {
        Name = name;
        _manager = manager;
    }

    /// <summary>The package's name.</summary>
    public string Name { get; }

    /// <summary>The package version once initialised; empty before.</summary>
    public string Version => _manifest?.Version ?? string.Empty;

    /// <summary>True when the initialised package lists a file at <paramref name="location"/>.</summary>
    public bool Contains(string location) => _manifest?.Find(location) is not null;

    /// <summary>
    /// Initialises the package in host play mode: chooses its version and reads its signed manifest.
    /// Never throws for a missing or bad file: the result carries the error. A package is initialised
    /// once; after a failed initialisation it may be tried again (say, once a server answers).
    /// </summary>
    public async Task<PackageInitResult> InitializeAsync(HostModeOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (_options is not null)
            return PackageInitResult.Failure($"Package '{Name}' is initialised already, or being initialised.");
        _options = options;
        var sources = new PackageSources(Name, options, _manager.ShippedRoot, _manager.CacheRoot, _manager.Downloader, _manager.DownloadTimeout);
        var selector = new ManifestSelector(sources, _manager.VersionTimeout);
        try
        {
            SelectedManifest selected = await Task.Run(() => selector.SelectAsync(LoadPublicKey));
            foreach (PackageNote note in selected.Notes)
                _manager.Log.Write(note.Kind, note.Text);
            _sources = sources;
            _manifest = selected.Manifest;
            return PackageInitResult.Success;
        }
        catch (PackageFileException e)
        {
            _options = null;
            return PackageInitResult.Failure(e.Message);
        }
    }

    /// <summary>
    /// Loads the raw file at <paramref name="location"/>. The task fails with a
    /// <see cref="PackageFileException"/> carrying the manager's error (one line) when the package is
    /// not initialised, has no such file, or no source gives a copy that verifies.
    /// </summary>
    public async Task<PackageFile> LoadFileAsync(string location)
    {
        PackageManifest manifest = _manifest ?? throw new PackageFileException($"Package '{Name}' is not initialised.");
        PackageSources sources = _sources!;
        PackageManifestEntry entry = manifest.Find(location) ?? throw new PackageFileException($"Package '{Name}' has no file at '{location}'.");
        (FetchedFile file, string? note) = await Task.Run(() => sources.FetchAsync(entry.File, location, entry.Size, bytes => CheckFile(entry, bytes)));
        if (note is not null)
            _manager.Log.Warning(note);
        BundleOpenRequest request = _options!.BundleLoader.OpenAsync(new BundleFileInfo(entry.File, file.Path, entry.Crc, file.Bytes), out Stream? managedStream);
        managedStream?.Dispose();
        Bundle bundle;
        try
        {
            bundle = await request;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new PackageFileException($"Package '{Name}': '{location}' cannot be opened: {e.Message}", e);
        }
        return new PackageFile(location, bundle.Content);
    }

    private static string? CheckFile(PackageManifestEntry entry, byte[] bytes)
    {
        if (bytes.Length != entry.Size)
            return $"{bytes.Length} bytes where the manifest says {entry.Size}";
        string sha = Convert.ToHexStringLower(SHA256.HashData(bytes));
        return sha == entry.Sha256 ? null : "SHA-256 does not match the manifest";
    }

    /// <summary>The public key manifests are checked with; throws <see cref="PackageFileException"/> when the built-in resource is missing or holds none.</summary>
    private ECDsa LoadPublicKey()
    {
        TextResource? pem = _manager.Engine.Resources.Load<TextResource>(PackageNames.PublicKeyResource);
        if (pem is null)
            throw new PackageFileException($"Package '{Name}' cannot be verified: the built-in resource '{PackageNames.PublicKeyResource}' is missing");
        var key = ECDsa.Create();
        string problem;
        try
        {
            key.ImportFromPem(pem.Text);
            if (key.KeySize == 256)
                return key;
            problem = $"the key in '{PackageNames.PublicKeyResource}' is not a P-256 key";
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            problem = $"'{PackageNames.PublicKeyResource}' holds no readable public key ({e.Message})";
        }
        key.Dispose();
        throw new PackageFileException($"Package '{Name}' cannot be verified: {problem}");
    }
}
