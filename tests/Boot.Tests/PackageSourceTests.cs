/*
 * Boots the start chain against package servers run by the test and checks which version of the
 * code package ends up loaded. Each row of the theory table becomes folders, servers and
 * addresses. Where the row asks for it, a first boot fills the cache; then the boot under test
 * runs, and the result is read from the version label, the log sink and the servers' request
 * lists. Addresses and boot state are process-wide, so the addresses are set before Start and the
 * state is reset between two boots. A second test puts something other than a regular file where a
 * cached bundle belongs.
 */
using System.Diagnostics;
using System.Text;
using Mirvo.Engine.Gui;
using Mirvo.Engine.Logging;
using Mirvo.PackageBuilder;

namespace Mirvo.Boot.Tests;

/// <summary>Where the start chain takes the code package from: the shipped folder, the cache, the main and the fallback server.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class PackageSourceTests
{
    /// <summary>
    /// The version text does not decide which package is newer, the build number does: in the
    /// older-build rows "2.0" carries build 5 and loses to "1.0" with build 10.
    /// </summary>
    private const string Shipped = "1.0";
    private const string Update = "2.0";

    public enum Server
    {
        Down,
        Serving,
        /// <summary>
        /// The request arrives and is recorded, but the boot gets past it only when its version
        /// timeout runs out.
        /// </summary>
        Hanging,
        // Answers a version it has no manifest for.
        NamingAnUnknownVersion,
    }

    /// <summary>
    /// Applies to the update folder, which the serving and the hanging server share.
    /// </summary>
    public enum Served
    {
        Newer,
        /// <summary>
        /// The manifest is edited after the build has signed it.
        /// </summary>
        Tampered,
        OlderBuild,
    }

    public enum Cached
    {
        Nothing,
        // An earlier boot loaded the update from the servers.
        Update,
        // As Update, but one of its files never reached the cache (the download was cut off).
        UpdateCutShort,
    }

    // The shipped version "1.0" is build 10; the update "2.0" is build 20 (5 when older) and leaves
    // Tamsel out of its metadata list: the list is its only changed bundle.
    public static TheoryData<string, Server, Server, Served, Cached, bool, string, string?> Sources => new()
    {
        // case, main, fallback, what the servers hold, cached by an earlier boot, cache writable, version loaded, the one error line
        { "shipped only", Server.Down, Server.Down, Served.Newer, Cached.Nothing, true, Shipped, null },
        { "newer on the main server", Server.Serving, Server.Down, Served.Newer, Cached.Nothing, true, Update, null },
        { "newer one tampered", Server.Serving, Server.Down, Served.Tampered, Cached.Nothing, true, Shipped, "signature does not verify" },
        { "an older build replayed", Server.Serving, Server.Down, Served.OlderBuild, Cached.Nothing, true, Shipped, "older than build 10" },
        { "an older build replayed by both servers", Server.Serving, Server.Serving, Served.OlderBuild, Cached.Nothing, true, Shipped, "older than build 10" },
        { "main hanging, fallback newer", Server.Hanging, Server.Serving, Served.Newer, Cached.Nothing, true, Update, null },
        { "main names a version it cannot give", Server.NamingAnUnknownVersion, Server.Serving, Served.Newer, Cached.Nothing, true, Update, null },
        { "both down after the update was cached", Server.Down, Server.Down, Served.Newer, Cached.Update, true, Update, null },
        { "both down after the update was cut short", Server.Down, Server.Down, Served.Newer, Cached.UpdateCutShort, true, Shipped, null },
        { "the update cut short, then the server back", Server.Serving, Server.Down, Served.Newer, Cached.UpdateCutShort, true, Update, null },
        { "cache not writable", Server.Serving, Server.Down, Served.Newer, Cached.Nothing, false, Update, null },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public async Task The_newest_verified_version_is_loaded(string name, Server main, Server fallback, Served served, Cached cached, bool cacheWritable, string loaded, string? error)
    {
        using var boot = new BootHarness(version: Shipped, sequence: 10);
        (string folder, BuiltPackage update) = boot.BuildUpdate(AssembliesPackage.Inputs(BootHarness.Modules, BootHarness.Metadata[..2]), Update, served == Served.OlderBuild ? 5 : 20);
        string updateFolder = Path.Combine(folder, AssembliesPackage.Name);
        // This must follow the build, so that the signature belongs to the unedited text.
        if (served == Served.Tampered)
            Tamper(Path.Combine(updateFolder, $"Assemblies_{Update}.manifest"));
        // This folder holds a version file and nothing else: a client reads "9.9", asks for that
        // manifest and gets none, so it has to turn to the next address.
        string unknownFolder = Path.Combine(boot.Root, "unknown-version");
        Directory.CreateDirectory(Path.Combine(unknownFolder, AssembliesPackage.Name));
        File.WriteAllText(Path.Combine(unknownFolder, AssembliesPackage.Name, "Assemblies.version"), "9.9");
        await using PackageServer serving = await PackageServer.StartAsync(folder);
        await using PackageServer hanging = await PackageServer.StartAsync(folder);
        hanging.HangAll();
        await using PackageServer unknown = await PackageServer.StartAsync(unknownFolder);
        // The switch binds tighter than the plus, so the suffix is appended to the result of every
        // arm, the down address included.
        string AddressOf(Server server) => server switch
        {
            Server.Serving => serving.Address,
            Server.Hanging => hanging.Address,
            Server.NamingAnUnknownVersion => unknown.Address,
            _ => PackageServer.DownAddress(),
        } + "/Assemblies";
        // Stored name of the metadata list in the update, used both to spot its download and to
        // remove it from the cache.
        string list = Path.GetFileName(BootHarness.StoredFile(updateFolder, Update, "Assets/Assemblies/AotMetas/AOTDllList.json"));
        // A complete first boot from the serving server fills the cache. The reset lets the chain
        // run again in this process, and clearing the sink and the requests makes the later checks
        // count the second boot alone.
        if (cached != Cached.Nothing)
        {
            AssetsHelper.UpdateHostServerURL(AssembliesPackage.Name, serving.Address + "/Assemblies");
            boot.Start();
            Assert.True(boot.RunUntil(() => boot.GameStarted), string.Join("\n", boot.Sink.Texts));
            Boot.ResetProcessState();
            boot.Sink.Clear();
            serving.Requests.Clear();
            // The cached manifest stays and still lists this file, so the cached version is
            // incomplete rather than absent.
            if (cached == Cached.UpdateCutShort)
                File.Delete(Path.Combine(boot.CacheRoot, AssembliesPackage.Name, list));
        }
        // Making a folder below a regular file fails for any user, even one that permission bits
        // do not stop.
        if (!cacheWritable)
        {
            string file = Path.Combine(boot.Root, "a-file");
            File.WriteAllText(file, "the cache folder lies below this file, so it cannot be made");
            boot.CacheRoot = Path.Combine(file, "cache");
        }
        // Set after the optional first boot, whose main address was the serving server, and before
        // Start.
        AssetsHelper.UpdateHostServerURL(AssembliesPackage.Name, AddressOf(main));
        AssetsHelper.UpdateFallbackServerURL(AssembliesPackage.Name, AddressOf(fallback));
        var clock = Stopwatch.StartNew();
        boot.Start();
        TextLabel label = boot.Engine.FindObject("UI")!.Transform.Find("Version")!.Owner.GetComponent<TextLabel>()!;

        Assert.True(boot.RunUntil(() => label.Text.Length > 0), name + "\n" + string.Join("\n", boot.Sink.Texts));
        clock.Stop();

        Assert.True(loaded == Boot.Instance!.Version, $"{name}: {Boot.Instance.Version}\n{string.Join("\n", boot.Sink.Texts)}");
        Assert.Equal("当前版本: " + loaded, label.Text);
        // The update's list omits Tamsel, so the missing line shows that the update's content was
        // used and not just its version name.
        Assert.Equal(loaded == Update, !boot.Logged("Load MetaData: Tamsel.dll"));
        // The demo game logs an error line of its own once it starts, so that line is left out of
        // the count.
        string[] errors = [.. boot.Sink.Entries.Where(e => e.Kind is LogKind.Error or LogKind.Exception && !e.Text.Contains("Demo game", StringComparison.Ordinal)).Select(e => e.Text)];
        if (error is null)
            Assert.True(errors.Length == 0, name + ": " + string.Join("\n", errors));
        else
            Assert.Contains(error, Assert.Single(errors), StringComparison.Ordinal);
        // With a complete cached update both servers are down and nothing is requested, so that
        // row is left out.
        if (loaded == Update && cached != Cached.Update)
        {
            // Versions, manifests and the changed list come from the server; the unchanged bundles from the shipped folder.
            Assert.Contains(list, serving.Requests);
            Assert.All(serving.Requests, r => Assert.True(r == list || r.EndsWith(".version", StringComparison.Ordinal) || r.EndsWith(".manifest", StringComparison.Ordinal), r));
        }
        if (loaded == Update && cacheWritable)
            Assert.Equal(Update, File.ReadAllText(Path.Combine(boot.CacheRoot, AssembliesPackage.Name, "Assemblies.version")));
        // After the timeout the hanging server is not asked for anything more. The lower bound
        // shows that the timeout was waited out, the upper one leaves five seconds for the rest of
        // the boot.
        if (main == Server.Hanging)
        {
            Assert.Equal(["Assemblies.version"], hanging.Requests);
            Assert.InRange(clock.Elapsed, BootHarness.VersionTimeout, BootHarness.VersionTimeout + TimeSpan.FromSeconds(5));
        }
        // When both addresses serve, they point at the same server instance, so its one request
        // list counts the main and the fallback requests together.
        if (served == Served.OlderBuild)
        {
            // The refused manifest is asked for once per address; a second server naming the same version adds no request.
            Assert.Equal(fallback == Server.Serving ? 2 : 1, serving.Requests.Count(r => r.EndsWith(".manifest", StringComparison.Ordinal)));
        }
        // An unwritable cache costs a warning only: this row still expects "2.0" to load.
        if (!cacheWritable)
            Assert.Contains(boot.Sink.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains("could not be cached", StringComparison.Ordinal));
        // With the server back, the missing list is downloaded instead, so the warning is checked
        // only where the boot falls back to "1.0".
        if (cached == Cached.UpdateCutShort && loaded == Shipped)
            Assert.Contains(boot.Sink.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains($"version '{Update}' (build 20) in the cache lacks 1 of its files", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("link to an endless device")]
    [InlineData("directory")]
    public async Task A_cache_entry_that_is_no_regular_file_is_refused_at_once(string entryKind)
    {
        using var boot = new BootHarness(ship: false);
        await using PackageServer server = await PackageServer.StartAsync(boot.ShippedRoot);
        AssetsHelper.UpdateHostServerURL(AssembliesPackage.Name, server.Address + "/Assemblies");
        string entry = Path.Combine(boot.CacheRoot, AssembliesPackage.Name, Path.GetFileName(boot.StoredFile("Assets/Assemblies/Dlls/Pelk.dll.bytes")));
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        // Opening a pipe that has no writer blocks, and reading /dev/zero never ends, so a plain
        // read of either entry would hang the boot.
        switch (entryKind)
        {
            case "pipe":
                using (var mkfifo = Process.Start("mkfifo", [entry]))
                    mkfifo.WaitForExit();
                break;
            case "link to an endless device":
                File.CreateSymbolicLink(entry, "/dev/zero");
                break;
            default:
                Directory.CreateDirectory(entry);
                break;
        }
        var clock = Stopwatch.StartNew();
        boot.Start();

        Assert.True(boot.RunUntil(() => boot.GameStarted), string.Join("\n", boot.Sink.Texts));

        // The time limit is what tells a refusal from a read that waits.
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(10));
        // The bad entry is reported once and the game still starts, with the server as the
        // remaining source of the module.
        string line = Assert.Single(boot.Lines("Dlls/Pelk.dll.bytes"));
        Assert.Contains("not a regular file", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Puts a 1 before the digits of each size, so 52 becomes 152. The text keeps its JSON form,
    /// and writing without a byte order mark adds no other change.
    /// </summary>
    private static void Tamper(string manifest)
    {
        string text = File.ReadAllText(manifest);
        File.WriteAllText(manifest, text.Replace("\"size\": ", "\"size\": 1", StringComparison.Ordinal), new UTF8Encoding(false));
    }
}
