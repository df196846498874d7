using System.Security.Cryptography;
using System.Text;
using Mirvo.Engine.Resources;

namespace Mirvo.Engine.Assets;

/// <summary>
/// A package of raw files, each stored as a bundle, listed in a signed manifest.
/// <para>
/// In host play mode every file (version, manifest, bundles) is taken from the first of these that
/// has it and verifies: the shipped folder (when the shipped-file query says so), the cache of
/// verified downloads, the main address, the fallback address; the version file, whose content
/// changes under one name, is taken from the cache only when neither address gives it. A file that
/// fails verification is never cached, read or handed on; when no source gives a good copy the load
/// fails with one error naming what each source did. Results are handed back on the thread that asked (the main thread).
/// </para>
/// </summary>
public sealed class AssetPackage
{
    private const long MaxVersionBytes = 256;
    private const long MaxManifestBytes = 8 << 20;

    private readonly AssetPackages _manager;
    private HostModeOptions? _options;
    private PackageManifest? _manifest;
    private string _shippedRoot = string.Empty;
    private string _cacheRoot = string.Empty;
    private TimeSpan _timeout;

    internal AssetPackage(string name, AssetPackages manager)
    {
        Name = name;
        _manager = manager;
    }

    /// <summary>The package's name.</summary>
    public string Name { get; }

    /// <summary>The package version once initialised; empty before.</summary>
    public string Version => _manifest?.Version ?? string.Empty;

    /// <summary>True once an initialisation has succeeded.</summary>
    public bool IsInitialized => _manifest is not null;

    /// <summary>True when the initialised package lists a file at <paramref name="location"/>.</summary>
    public bool Contains(string location) => _manifest?.Find(location) is not null;

    /// <summary>
    /// Initialises the package in host play mode: reads its version and its signed manifest. Never
    /// throws for a missing or bad file: the result carries the error. A package is initialised once;
    /// after a failed initialisation it may be tried again (say, once a server answers).
    /// </summary>
    public async Task<PackageInitResult> InitializeAsync(HostModeOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (_options is not null)
            return PackageInitResult.Failure($"Package '{Name}' is initialised already, or being initialised.");
        _options = options;
        _shippedRoot = options.ShippedRoot ?? _manager.ShippedRoot;
        _cacheRoot = options.CacheRoot ?? _manager.CacheRoot;
        _timeout = options.DownloadTimeout ?? _manager.DownloadTimeout;
        ECDsa? key = LoadPublicKey(out string keyProblem);
        if (key is null)
        {
            _options = null;
            return PackageInitResult.Failure($"Package '{Name}' cannot be verified: {keyProblem}");
        }
        try
        {
            _manifest = await Task.Run(() => ReadManifestAsync(key));
            return PackageInitResult.Success;
        }
        catch (PackageFileException e)
        {
            _options = null;
            return PackageInitResult.Failure(e.Message);
        }
        finally
        {
            key.Dispose();
        }
    }

    /// <summary>
    /// Loads the raw file at <paramref name="location"/>. The task fails with a
    /// <see cref="PackageFileException"/> carrying the manager's error when the package is not
    /// initialised, has no such file, or no source gives a copy that verifies.
    /// </summary>
    public async Task<PackageFile> LoadFileAsync(string location)
    {
        PackageManifest manifest = _manifest ?? throw new PackageFileException($"Package '{Name}' is not initialised.");
        HostModeOptions options = _options!;
        PackageManifestEntry entry = manifest.Find(location) ?? throw new PackageFileException($"Package '{Name}' has no file at '{location}'.");
        string path = await Task.Run(() => FetchAsync(entry.File, entry.Size, bytes => CheckFile(entry, bytes)));
        BundleOpenRequest request = options.BundleLoader.OpenAsync(new BundleFileInfo(entry.File, path, entry.Crc), out Stream? managedStream);
        managedStream?.Dispose();
        Bundle bundle;
        try
        {
            bundle = await request;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new PackageFileException($"'{location}' of package '{Name}' cannot be opened: {e.Message}", e);
        }
        return new PackageFile(location, bundle.Content);
    }

    private async Task<PackageManifest> ReadManifestAsync(ECDsa key)
    {
        string version = string.Empty;
        await FetchAsync(PackageNames.VersionFile(Name), MaxVersionBytes, bytes =>
        {
            version = Encoding.UTF8.GetString(bytes).Trim();
            return PlainName.IsValid(version) ? null : "the version text is not a plain name";
        }, serversFirst: true).ConfigureAwait(false);
        PackageManifest? manifest = null;
        await FetchAsync(PackageNames.ManifestFile(Name, version), MaxManifestBytes, bytes =>
        {
            try
            {
                manifest = PackageManifest.Verify(bytes, key, Name, version);
                return null;
            }
            catch (PackageFileException e)
            {
                return e.Message;
            }
        }).ConfigureAwait(false);
        return manifest!;
    }

    private static string? CheckFile(PackageManifestEntry entry, byte[] bytes)
    {
        if (bytes.Length != entry.Size)
            return $"{bytes.Length} bytes where the manifest says {entry.Size}";
        string sha = Convert.ToHexStringLower(SHA256.HashData(bytes));
        return sha == entry.Sha256 ? null : "SHA-256 does not match the manifest";
    }

    /// <summary>
    /// The path of a verified copy of <paramref name="fileName"/>; <paramref name="check"/> gives the
    /// reason a copy is bad, or null. <paramref name="serversFirst"/> is for a file whose content
    /// changes under the same name (the version file): a cached copy would hide every newer one, so
    /// it serves only when no server answers.
    /// </summary>
    private async Task<string> FetchAsync(string fileName, long maxBytes, Func<byte[], string?> check, bool serversFirst = false)
    {
        HostModeOptions options = _options!;
        var problems = new List<string>();
        bool shipped;
        try
        {
            shipped = options.ShippedFiles.Query(Name, fileName);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problems.Add("shipped-file query failed: " + e.Message);
            shipped = false;
        }
        if (shipped)
        {
            string path = Path.Combine(_shippedRoot, Name, fileName);
            if (ReadLocal(path, maxBytes, check, "shipped", problems))
                return Done(path, problems, "shipped folder");
        }
        string cached = Path.Combine(_cacheRoot, Name, fileName);
        if (!serversFirst && ReadCached(cached, maxBytes, check, problems))
            return Done(cached, problems, "cache");
        (string, Func<string, string>)[] remotes = [("main", options.RemoteAddresses.MainAddressOf), ("fallback", options.RemoteAddresses.FallbackAddressOf)];
        foreach ((string label, Func<string, string> addressOf) in remotes)
        {
            string address;
            try
            {
                address = addressOf(fileName);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                problems.Add($"{label}: no address ({e.Message})");
                continue;
            }
            byte[] bytes;
            try
            {
                bytes = await _manager.Downloader.GetAsync(address, maxBytes, _timeout).ConfigureAwait(false);
            }
            catch (PackageFileException e)
            {
                problems.Add($"{label}: {e.Message}");
                continue;
            }
            if (check(bytes) is { } bad)
            {
                problems.Add($"{label} {address}: {bad}");
                continue;
            }
            WriteCache(cached, bytes);
            return Done(cached, problems, label + " address");
        }
        if (serversFirst && ReadCached(cached, maxBytes, check, problems))
            return Done(cached, problems, "cache");
        throw new PackageFileException($"'{fileName}' of package '{Name}' cannot be had: {string.Join("; ", problems)}.");
    }

    private string Done(string path, List<string> problems, string source)
    {
        if (problems.Count > 0)
            _manager.Log.Warning($"Package '{Name}': '{Path.GetFileName(path)}' taken from the {source} after: {string.Join("; ", problems)}.");
        return path;
    }

    private static bool ReadLocal(string path, long maxBytes, Func<byte[], string?> check, string label, List<string> problems)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problems.Add($"{label}: missing");
                return false;
            }
            if (info.Length > maxBytes)
            {
                problems.Add($"{label}: larger than {maxBytes} bytes");
                return false;
            }
            if (check(File.ReadAllBytes(path)) is { } bad)
            {
                problems.Add($"{label}: {bad}");
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{label}: {e.Message}");
            return false;
        }
    }

    /// <summary>True when the cache holds a good copy at <paramref name="path"/>; a bad one is deleted.</summary>
    private static bool ReadCached(string path, long maxBytes, Func<byte[], string?> check, List<string> problems)
    {
        if (!File.Exists(path))
            return false;
        if (ReadLocal(path, maxBytes, check, "cache", problems))
            return true;
        TryDelete(path);
        return false;
    }

    private static void WriteCache(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temporary = path + "." + Guid.NewGuid().ToString("N") + ".part";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackageFileException($"'{Path.GetFileName(path)}' verified but cannot be cached: {e.Message}", e);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A bad cached copy that stays is checked, and refused, again next time.
        }
    }

    private ECDsa? LoadPublicKey(out string problem)
    {
        TextResource? pem = _manager.Engine.Resources.Load<TextResource>(PackageNames.PublicKeyResource);
        if (pem is null)
        {
            problem = $"the built-in resource '{PackageNames.PublicKeyResource}' is missing";
            return null;
        }
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem.Text);
            if (key.KeySize == 256)
            {
                problem = string.Empty;
                return key;
            }
            problem = $"the key in '{PackageNames.PublicKeyResource}' is not a P-256 key";
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            problem = $"'{PackageNames.PublicKeyResource}' holds no readable public key ({e.Message})";
        }
        key.Dispose();
        return null;
    }
}
