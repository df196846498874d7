using System.Collections.Concurrent;
using System.Text;

namespace Mirvo.Engine.Assets;

/// <summary>
/// Where one initialisation of a package takes its files from, in this order: the shipped folder
/// (when the game's shipped-file query says a file ships), the cache of verified copies, the main
/// address, the fallback address. Every copy is checked before it is used; a bad cached copy is
/// deleted, and only verified downloads are cached.
/// <para>
/// A server that timed out or could not be reached is not asked again by the same initialisation:
/// a dead main server costs one wait, and the fallback serves the remaining files at once. Servers
/// are told apart by scheme, host and port, so a fallback address on the same dead server is not
/// asked either.
/// </para>
/// </summary>
internal sealed class PackageSources
{
    private readonly HostModeOptions _options;
    private readonly string _shippedFolder;
    private readonly string _cacheFolder;
    private readonly PackageDownloader _downloader;
    private readonly TimeSpan _downloadTimeout;
    private readonly ConcurrentDictionary<string, bool> _unreachable = new(StringComparer.OrdinalIgnoreCase);

    public PackageSources(string package, HostModeOptions options, string shippedRoot, string cacheRoot, PackageDownloader downloader, TimeSpan downloadTimeout)
    {
        Package = package;
        _options = options;
        _shippedFolder = Path.Combine(shippedRoot, package);
        _cacheFolder = Path.Combine(cacheRoot, package);
        _downloader = downloader;
        _downloadTimeout = downloadTimeout;
    }

    /// <summary>The servers in the order they are asked.</summary>
    public static IReadOnlyList<ServerRole> Servers { get; } = [ServerRole.Main, ServerRole.Fallback];

    /// <summary>The package's name.</summary>
    public string Package { get; }

    /// <summary>
    /// A verified copy of <paramref name="fileName"/> (called <paramref name="what"/> in messages)
    /// from the first source that has one; <paramref name="check"/> gives the reason a copy is bad,
    /// or null. Throws <see cref="PackageFileException"/> naming the file and what each source did
    /// when none has a good copy.
    /// </summary>
    public async Task<(FetchedFile File, string? Note)> FetchAsync(string fileName, string what, long maxBytes, Func<byte[], string?> check)
    {
        var report = new SourceReport();
        FetchedFile? file = await TryFetchAsync(fileName, maxBytes, check, report).ConfigureAwait(false);
        if (file is null)
            throw new PackageFileException($"Package '{Package}': '{what}' cannot be loaded: {report}.");
        return (file, Describe(what, file, report));
    }

    /// <summary>As <see cref="FetchAsync"/>, but no good copy is null, with the reasons in <paramref name="report"/>.</summary>
    public async Task<FetchedFile?> TryFetchAsync(string fileName, long maxBytes, Func<byte[], string?> check, SourceReport report)
    {
        if (TryReadLocal(fileName, maxBytes, check, report) is { } local)
            return local;
        foreach (ServerRole server in Servers)
        {
            if (await TryDownloadAsync(server, fileName, maxBytes, _downloadTimeout, check, report).ConfigureAwait(false) is { } bytes)
                return new FetchedFile(bytes, CachePath(fileName), Label(server) + " address", WriteCache(fileName, bytes));
        }
        return null;
    }

    /// <summary>The shipped copy when the file ships, else the cached one.</summary>
    public FetchedFile? TryReadLocal(string fileName, long maxBytes, Func<byte[], string?> check, SourceReport report) =>
        TryReadShipped(fileName, maxBytes, check, report) ?? TryReadCached(fileName, maxBytes, check, report);

    /// <summary>The shipped copy, when the shipped-file query says the file ships and the copy is good.</summary>
    public FetchedFile? TryReadShipped(string fileName, long maxBytes, Func<byte[], string?> check, SourceReport report)
    {
        if (!Ships(fileName, report))
            return null;
        string path = Path.Combine(_shippedFolder, fileName);
        byte[]? bytes = ReadChecked(path, maxBytes, check, out string? problem);
        if (bytes is not null)
            return new FetchedFile(bytes, path, "shipped folder", null);
        report.Add("shipped: " + (problem ?? "missing"));
        return null;
    }

    /// <summary>
    /// How many files of <paramref name="manifest"/> have no local copy of their listed size, shipped
    /// or cached. Only the sizes are looked at; a copy's bytes are checked when it is loaded.
    /// </summary>
    public int CountMissingLocally(PackageManifest manifest)
    {
        int missing = 0;
        foreach (PackageManifestEntry entry in manifest.Files)
        {
            bool held = (Ships(entry.File, report: null) && LocalFile.IsRegular(Path.Combine(_shippedFolder, entry.File), entry.Size))
                || LocalFile.IsRegular(CachePath(entry.File), entry.Size);
            if (!held)
                missing++;
        }
        return missing;
    }

    /// <summary>The cached copy, when it is good; a bad one is deleted.</summary>
    public FetchedFile? TryReadCached(string fileName, long maxBytes, Func<byte[], string?> check, SourceReport report)
    {
        string path = CachePath(fileName);
        byte[]? bytes = ReadChecked(path, maxBytes, check, out string? problem);
        if (bytes is not null)
            return new FetchedFile(bytes, path, "cache", null);
        if (problem is not null)
        {
            report.Add("cache: " + problem);
            TryDelete(path);
        }
        return null;
    }

    /// <summary>
    /// The body of <paramref name="fileName"/> from <paramref name="server"/> when it passes
    /// <paramref name="check"/>; null with the reason in <paramref name="report"/> otherwise.
    /// </summary>
    public async Task<byte[]?> TryDownloadAsync(ServerRole server, string fileName, long maxBytes, TimeSpan timeout, Func<byte[], string?> check, SourceReport report)
    {
        string label = Label(server);
        string address;
        try
        {
            address = server == ServerRole.Main ? _options.RemoteAddresses.MainAddressOf(fileName) : _options.RemoteAddresses.FallbackAddressOf(fileName);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            report.Add($"{label}: no address ({e.Message})");
            return null;
        }
        string origin = OriginOf(address);
        if (_unreachable.ContainsKey(origin))
        {
            report.Add($"{label}: not asked, {origin} did not answer before");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = await _downloader.GetAsync(address, maxBytes, timeout).ConfigureAwait(false);
        }
        catch (ServerUnreachableException e)
        {
            _unreachable.TryAdd(origin, true);
            report.Add($"{label}: {e.Message}");
            return null;
        }
        catch (PackageFileException e)
        {
            report.Add($"{label}: {e.Message}");
            return null;
        }
        if (check(bytes) is { } bad)
        {
            report.Refuse($"{label} {address}: {bad}");
            return null;
        }
        return bytes;
    }

    /// <summary>
    /// Puts a verified copy into the cache: written under a temporary name, then moved into place,
    /// so a reader never sees half a file. Null, or why it could not be cached (the copy in memory
    /// is still good).
    /// </summary>
    public string? WriteCache(string fileName, byte[] bytes)
    {
        string path = CachePath(fileName);
        string temporary = $"{path}.{Guid.NewGuid():N}.part";
        try
        {
            Directory.CreateDirectory(_cacheFolder);
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            return SourceReport.Clause(e.Message);
        }
    }

    /// <summary>
    /// Deletes what the cache holds beyond <paramref name="manifest"/>'s files, that manifest and the
    /// version file: the copies of older versions, which nothing reads once the cache names a newer
    /// one. So the cache holds about one version, however many updates come.
    /// </summary>
    public void PruneCache(PackageManifest manifest)
    {
        var keep = new HashSet<string>(StringComparer.Ordinal) { PackageNames.VersionFile(Package), PackageNames.ManifestFile(Package, manifest.Version) };
        foreach (PackageManifestEntry entry in manifest.Files)
            keep.Add(entry.File);
        string[] held;
        try
        {
            held = Directory.GetFiles(_cacheFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string path in held)
        {
            if (!keep.Contains(Path.GetFileName(path)))
                TryDelete(path);
        }
    }

    /// <summary>
    /// The one line worth logging about how <paramref name="file"/> was had: which sources failed
    /// before it, and whether it could not be cached. Null when there is nothing to say.
    /// </summary>
    public string? Describe(string what, FetchedFile file, SourceReport report)
    {
        if (report.IsEmpty && file.CacheProblem is null)
            return null;
        var line = new StringBuilder($"Package '{Package}': '{what}' taken from the {file.Source}");
        if (!report.IsEmpty)
            line.Append(" after: ").Append(report);
        if (file.CacheProblem is not null)
            line.Append("; it could not be cached (").Append(file.CacheProblem).Append(") and is used from memory");
        return line.Append('.').ToString();
    }

    /// <summary>"main" or "fallback".</summary>
    public static string Label(ServerRole server) => server == ServerRole.Main ? "main" : "fallback";

    private string CachePath(string fileName) => Path.Combine(_cacheFolder, fileName);

    /// <summary>What the game's shipped-file query says; a query that fails counts as not shipped, noted in <paramref name="report"/>.</summary>
    private bool Ships(string fileName, SourceReport? report)
    {
        try
        {
            return _options.ShippedFiles.Query(Package, fileName);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            report?.Add("shipped-file query failed: " + e.Message);
            return false;
        }
    }

    private static byte[]? ReadChecked(string path, long maxBytes, Func<byte[], string?> check, out string? problem)
    {
        byte[]? bytes = LocalFile.Read(path, maxBytes, out problem);
        if (bytes is null)
            return null;
        problem = check(bytes);
        return problem is null ? bytes : null;
    }

    private static string OriginOf(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) ? uri.GetLeftPart(UriPartial.Authority) : address;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A bad copy that stays is checked, and refused, again next time.
        }
    }
}
