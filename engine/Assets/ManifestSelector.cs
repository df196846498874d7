using System.Security.Cryptography;
using System.Text;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Resources;

namespace Mirvo.Engine.Assets;

/// <summary>
/// Chooses the version an initialisation uses. The version file is asked from the main server, then
/// the fallback, each within the short version time-out. A server's version is taken when its signed
/// manifest can be had and verifies, and its build is not older than the newest verified manifest
/// held on the local disk; otherwise the next server is asked. Only when no server gives a version
/// that can be used does the newest local one serve (cache, then shipped folder; the higher build
/// wins; one whose files are not all on the disk gives way to the newest whole one), so a newer
/// signed package replaces the shipped one, an older or replayed one never does, an update cut off
/// half-way does not stop an offline start, and offline the start waits at most one version
/// time-out per server.
/// </summary>
internal sealed class ManifestSelector(PackageSources sources, TimeSpan versionTimeout)
{
    private const long MaxVersionBytes = 256;
    private const long MaxManifestBytes = 8 << 20;

    private string Package => sources.Package;

    /// <summary>
    /// The manifest to use, checked with the key <paramref name="loadKey"/> gives. Throws
    /// <see cref="PackageFileException"/> when there is no key, or neither a server nor the local
    /// disk gives a manifest.
    /// </summary>
    public async Task<SelectedManifest> SelectAsync(Func<ECDsa> loadKey)
    {
        string versionFile = PackageNames.VersionFile(Package);
        var servers = new SourceReport();
        // The main server's answer is what the start waits for: it is asked before anything else.
        Task<byte[]?> mainAnswer = sources.TryDownloadAsync(ServerRole.Main, versionFile, MaxVersionBytes, versionTimeout, CheckVersionText, servers);
        using ECDsa key = loadKey();
        var local = new SourceReport();
        // The local copies are read while the servers are asked; their newest build is the floor.
        Task<LocalManifests> reading = Task.Run(() => ReadLocal(key, local));
        string? tried = null;
        foreach (ServerRole server in PackageSources.Servers)
        {
            string label = PackageSources.Label(server);
            byte[]? text = server == ServerRole.Main
                ? await mainAnswer.ConfigureAwait(false)
                : await sources.TryDownloadAsync(server, versionFile, MaxVersionBytes, versionTimeout, CheckVersionText, servers).ConfigureAwait(false);
            if (text is null)
                continue;
            string version = VersionOf(text);
            // Both servers usually name the same version: its manifest was asked for from both already.
            if (version == tried)
            {
                servers.Add($"{label}: version '{version}' as well");
                continue;
            }
            tried = version;
            HeldManifest? held = (await reading.ConfigureAwait(false)).Newest;
            if (held?.Manifest.Version == version)
                return Selected(held.Manifest, $"{held.Source}, the {label} address's version", servers, local, []);
            var report = new SourceReport();
            PackageManifest? manifest = null;
            string manifestFile = PackageNames.ManifestFile(Package, version);
            FetchedFile? fetched = await sources.TryFetchAsync(manifestFile, MaxManifestBytes, bytes => Check(bytes, version, held, key, out manifest), report).ConfigureAwait(false);
            if (fetched is null || manifest is null)
            {
                servers.Include($"{label}: version '{version}'", report);
                continue;
            }
            var notes = new List<PackageNote>();
            if (sources.Describe(manifestFile, fetched, report) is { } note)
                notes.Add(new PackageNote(LogKind.Warning, note));
            string? notCached = sources.WriteCache(versionFile, text);
            if (notCached is not null)
                notes.Add(new PackageNote(LogKind.Warning, $"Package '{Package}': '{versionFile}' could not be cached ({notCached}); the next start offline uses an older copy."));
            else
                sources.PruneCache(manifest);
            return Selected(manifest, label + " address", servers, local, notes);
        }
        LocalManifests onDisk = await reading.ConfigureAwait(false);
        if (onDisk.Newest is not { } newest)
        {
            string locally = local.IsEmpty ? "nothing" : local.ToString();
            throw new PackageFileException($"Package '{Package}' has no version to use: {servers}; on the local disk: {locally}.");
        }
        // Offline, a version whose files are not all on the disk (an update cut off half-way) cannot
        // start; the newest one that is whole can. The servers fill the gap once they answer.
        HeldManifest use = onDisk.Whole ?? newest;
        if (!ReferenceEquals(use, newest))
            local.Add($"version '{newest.Manifest.Version}' (build {newest.Manifest.Sequence}) in the {newest.Source} lacks {newest.MissingFiles} of its files");
        return Selected(use.Manifest, use.Source, servers, local, []);
    }

    private SelectedManifest Selected(PackageManifest manifest, string source, SourceReport servers, SourceReport local, List<PackageNote> notes)
    {
        if (!servers.IsEmpty || !local.IsEmpty)
        {
            var line = new StringBuilder($"Package '{Package}': version '{manifest.Version}' (build {manifest.Sequence}) from the {source}");
            if (!servers.IsEmpty)
                line.Append("; the servers: ").Append(servers);
            if (!local.IsEmpty)
                line.Append("; on the local disk: ").Append(local);
            notes.Add(new PackageNote(servers.Refused ? LogKind.Error : LogKind.Warning, line.Append('.').ToString()));
        }
        return new SelectedManifest(manifest, notes);
    }

    /// <summary>The verified manifests on the local disk; what was wrong with the copies goes to <paramref name="report"/>.</summary>
    private LocalManifests ReadLocal(ECDsa key, SourceReport report)
    {
        HeldManifest? cached = ReadHeld(cached: true, key, report);
        HeldManifest? shipped = ReadHeld(cached: false, key, report);
        return new LocalManifests(Newer(shipped, cached), Newer(Whole(shipped), Whole(cached)));
    }

    /// <summary>The manifest of the higher build; on an equal build <paramref name="cached"/>, the cache's copy, stays.</summary>
    private static HeldManifest? Newer(HeldManifest? shipped, HeldManifest? cached) =>
        shipped is not null && (cached is null || shipped.Manifest.Sequence > cached.Manifest.Sequence) ? shipped : cached;

    private static HeldManifest? Whole(HeldManifest? held) => held is { MissingFiles: 0 } ? held : null;

    /// <summary>The verified manifest of the version the cache or the shipped folder holds, or null.</summary>
    private HeldManifest? ReadHeld(bool cached, ECDsa key, SourceReport report)
    {
        string versionFile = PackageNames.VersionFile(Package);
        var versionReport = new SourceReport();
        FetchedFile? text = cached
            ? sources.TryReadCached(versionFile, MaxVersionBytes, CheckVersionText, versionReport)
            : sources.TryReadShipped(versionFile, MaxVersionBytes, CheckVersionText, versionReport);
        report.Include(versionFile, versionReport);
        if (text is null)
            return null;
        string version = VersionOf(text.Bytes);
        var manifestReport = new SourceReport();
        PackageManifest? manifest = null;
        string manifestFile = PackageNames.ManifestFile(Package, version);
        sources.TryReadLocal(manifestFile, MaxManifestBytes, bytes => Check(bytes, version, null, key, out manifest), manifestReport);
        report.Include(manifestFile, manifestReport);
        return manifest is null ? null : new HeldManifest(manifest, text.Source, sources.CountMissingLocally(manifest));
    }

    /// <summary>Why <paramref name="stored"/> is not a manifest to move to, or null with the manifest in <paramref name="manifest"/>.</summary>
    private string? Check(byte[] stored, string version, HeldManifest? held, ECDsa key, out PackageManifest? manifest)
    {
        manifest = null;
        PackageManifest read;
        try
        {
            read = PackageManifest.Verify(stored, key, Package, version);
        }
        catch (PackageFileException e)
        {
            return e.Message;
        }
        if (held is not null && read.Sequence < held.Manifest.Sequence)
            return $"build {read.Sequence} is older than build {held.Manifest.Sequence} ('{held.Manifest.Version}') held in the {held.Source}";
        manifest = read;
        return null;
    }

    private static string? CheckVersionText(byte[] bytes) =>
        PlainName.IsValid(VersionOf(bytes)) ? null : "the version text is not a plain name";

    private static string VersionOf(byte[] bytes) => Encoding.UTF8.GetString(bytes).Trim();

    /// <summary>
    /// A verified manifest on the local disk, where ("cache" or "shipped folder"), and how many of
    /// its files have no local copy.
    /// </summary>
    private sealed record HeldManifest(PackageManifest Manifest, string Source, int MissingFiles);

    /// <summary>The newest verified local manifest (the floor for the servers' builds), and the newest whose files are all on the disk.</summary>
    private sealed record LocalManifests(HeldManifest? Newest, HeldManifest? Whole);
}
