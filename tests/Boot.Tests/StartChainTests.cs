/*
 * Runs the whole start chain in a harness and checks its order, its sources and the ways it can
 * end. A test prepares a package or scene, sets server addresses if it needs them, calls Start,
 * then steps frames until a log line, a flag or a failure shows up. Success is read from the
 * version label, the module registry and the demo game's log lines; failure from a single error
 * line and the engine's StartFailure. Content edits and addresses have to be in place before
 * Start, and a second boot in one test needs the process state reset first.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using Mirvo.Engine.Gui;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Scene;
using Mirvo.PackageBuilder;
using Xunit.Abstractions;

namespace Mirvo.Boot.Tests;

[Collection(ProcessStateCollection.Name)]
public sealed class StartChainTests(ITestOutputHelper output)
{
    /// <summary>
    /// Follows one good boot from the first frame to the version label, then tries to start the
    /// chain again.
    /// </summary>
    [Fact]
    public void Offline_boot_from_shipped_files_starts_the_game_then_shows_the_version()
    {
        using var boot = new BootHarness();
        var clock = Stopwatch.StartNew();
        boot.Start();
        TextLabel label = boot.Engine.FindObject("UI")!.Transform.Find("Version")!.Owner.GetComponent<TextLabel>()!;
        // Stays null if the entry's message never arrives, and Assert.False fails on null as well
        // as on true, so a missed message cannot pass.
        bool? labelShownDuringEntry = null;
        // Reads the label when the game's entry logs its message, which is how the test knows that
        // the label comes after the entry and not before.
        boot.Engine.Log.MessageLogged += (text, _, _) =>
        {
            if (text.Contains("Demo game: GameStarter.StartGame", StringComparison.Ordinal))
                labelShownDuringEntry = label.SceneObject.ActiveSelf || label.Text.Length > 0;
        };
        // After one frame the package is not loaded yet: the version still reads "Editor" and the
        // label is hidden.
        boot.RunFrames(1);
        Assert.Equal("Editor", Boot.Instance!.Version);
        Assert.False(label.SceneObject.ActiveSelf);

        Assert.True(boot.RunUntil(() => label.Text.Length > 0), string.Join("\n", boot.Sink.Texts));
        output.WriteLine($"scene load to version label: {clock.ElapsedMilliseconds} ms; {boot.Lines("reached").Single()}");

        Assert.Equal("当前版本: " + boot.Package.Version, label.Text);
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal(boot.Package.Version, Boot.Instance.Version);
        Assert.False(labelShownDuringEntry);
        Assert.False(boot.Engine.FindObject("Flash") is not null, "the game's entry hides the splash");
        Assert.NotNull(boot.Engine.FindObject("Console"));
        Assert.True(boot.Logged("Load MetaData: Mirvo.Engine.dll, OK"));
        Assert.True(boot.Logged("Load MetaData: Mirvo.Boot.dll, OK"));
        // Metadata is registered before the modules load, so Tamsel has no loaded module to match
        // at this point. The result is logged and the chain carries on to the game.
        Assert.True(boot.Logged("Load MetaData: Tamsel.dll, NoSuchModuleLoaded"));
        // One line per level shows that logging from inside the loaded game reaches the sink at
        // each of the four.
        foreach (string level in new[] { "[DEBUG]: Demo game", "[INFO]: Demo game", "[WARN]: Demo game", "[ERROR]: Demo game" })
            Assert.True(boot.Logged(level), level);
        Assert.NotNull(boot.Engine.FindObject("DemoScene"));
        Assert.Null(boot.Engine.StartFailure);

        // The table is the runtime's one registry of loaded modules, by exact name; the first entry stays.
        Assert.True(HotUpdateAssemblies.TryGet("Pelk", out Assembly? pelk));
        // Both views have to give the same Assembly instance, not merely one with the same name.
        Assert.Contains(pelk, boot.Engine.CodeModules.Loaded);
        Assert.False(HotUpdateAssemblies.TryGet("pelk", out _));
        // A second entry under a taken name throws, and the next check shows that the failed call
        // did not replace the first module.
        Assert.Throws<ArgumentException>(() => HotUpdateAssemblies.Add("Pelk", typeof(Boot).Assembly));
        Assert.True(boot.Engine.CodeModules.TryGet("Pelk", out Assembly? kept) && kept == pelk);

        // Neither the splash state again nor a second boot scene runs the chain again.
        int registrations = boot.Lines("Load MetaData").Count();
        Boot.Instance.StartGame();
        boot.Engine.LoadScene("boot");
        boot.RunFrames(60);
        // The 60 frames give a wrongly restarted chain time to log; an unchanged count means that
        // no metadata was registered twice.
        Assert.Equal(registrations, boot.Lines("Load MetaData").Count());
        Assert.DoesNotContain(boot.Sink.Entries, e => e.Kind == LogKind.Exception);
    }

    /// <summary>
    /// Without shipped files the package has to come over the network, once with a working main
    /// server and once with only the fallback up.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_package_downloads_from_the_main_server_or_else_the_fallback(bool mainDown)
    {
        using var boot = new BootHarness(ship: false);
        await using PackageServer server = await PackageServer.StartAsync(boot.ShippedRoot);
        string main = mainDown ? PackageServer.DownAddress() : server.Address;
        AssetsHelper.UpdateHostServerURL("Assemblies", main + "/Assemblies");
        AssetsHelper.UpdateFallbackServerURL("Assemblies", server.Address + "/Assemblies");
        boot.Start();

        Assert.True(boot.RunUntil(() => boot.GameStarted), string.Join("\n", boot.Sink.Texts));

        // Equal counts mean one request per package file with no repeats, and a cache that ends up
        // with the full set. The count includes the version file and the manifest, as both are
        // stored in that folder too.
        Assert.Equal(boot.Package.Files.Count, server.Requests.Count);
        Assert.Equal(boot.Package.Files.Count, Directory.GetFiles(Path.Combine(boot.CacheRoot, "Assemblies")).Length);
        // The fallback line must appear when the main server is down and must be absent when it is
        // not.
        Assert.Equal(mainDown, boot.Logged("taken from the fallback address"));
    }

    /// <summary>
    /// Boots twice: the first boot caches one version, the second finds either a server with a
    /// newer version or no server at all.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_cached_version_gives_way_to_the_servers_and_serves_when_the_servers_are_down(bool serverUp)
    {
        using var boot = new BootHarness(ship: false);
        string firstVersion = boot.Package.Version;
        // The block ends the first server before the package is rebuilt, so its address can no
        // longer serve the second boot.
        await using (PackageServer server = await PackageServer.StartAsync(boot.ShippedRoot))
        {
            AssetsHelper.UpdateHostServerURL("Assemblies", server.Address + "/Assemblies");
            boot.Start();
            Assert.True(boot.RunUntil(() => boot.GameStarted), string.Join("\n", boot.Sink.Texts));
        }
        // Signed with the harness's own key so that the manifest verifies, and given build number
        // 20 so that it can replace the cached version.
        AssembliesPackage.Build(BootHarness.DefaultInputs(), "9.9", 20, boot.Key, boot.Root);
        // With no file listed as shipped, the rebuilt package can reach the second boot only
        // through a server.
        File.WriteAllText(Path.Combine(boot.ContentRoot, "resources", "BuildinFileManifest.json"), "{ \"BuildinFiles\": [] }");
        await using PackageServer updated = await PackageServer.StartAsync(boot.ShippedRoot);
        // The reset comes before the addresses are set, because the address tables are part of the
        // process-wide state.
        Boot.ResetProcessState();
        AssetsHelper.UpdateHostServerURL("Assemblies", (serverUp ? updated.Address : PackageServer.DownAddress()) + "/Assemblies");
        // The fallback is down in both cases, so the main server alone decides the outcome.
        AssetsHelper.UpdateFallbackServerURL("Assemblies", PackageServer.DownAddress() + "/Assemblies");
        boot.Sink.Clear();
        boot.Start();

        Assert.True(boot.RunUntil(() => boot.GameStarted), string.Join("\n", boot.Sink.Texts));

        Assert.Equal(serverUp ? "9.9" : firstVersion, Boot.Instance!.Version);
        // Moving to a newer version drops the older one's copies: the cache holds one version, however many updates come.
        string[] cached = [.. Directory.GetFiles(Path.Combine(boot.CacheRoot, "Assemblies")).Select(f => Path.GetFileName(f))];
        Assert.Equal(serverUp ? "Assemblies_9.9.manifest" : $"Assemblies_{firstVersion}.manifest", Assert.Single(cached, f => f.EndsWith(".manifest", StringComparison.Ordinal)));
        // Both versions have the same number of files, so a bundle left over from the old one
        // would raise the count.
        Assert.Equal(boot.Package.Files.Count, cached.Length);
    }

    /// <summary>
    /// Damages a shipped module while no server can supply a good copy, so the chain has to stop.
    /// </summary>
    [Fact]
    public void A_tampered_module_byte_is_refused_in_one_line_and_the_module_never_loads()
    {
        using var boot = new BootHarness();
        string pelk = boot.StoredFile("Assets/Assemblies/Dlls/Pelk.dll.bytes");
        byte[] bytes = File.ReadAllBytes(pelk);
        // Flipping one bit keeps the file length, so a size check would not notice it and only the
        // hash can.
        bytes[^1] ^= 0x01;
        File.WriteAllBytes(pelk, bytes);
        boot.Start();

        Assert.True(boot.RunUntil(() => boot.Logged("[ERROR]: ")), string.Join("\n", boot.Sink.Texts));
        // The extra frames leave time for a second error line or a late module load, which the
        // checks below would catch.
        boot.RunFrames(30);

        // One line naming the package file and what each source did; no exception entry.
        string error = Assert.Single(boot.Lines("[ERROR]: "));
        Assert.DoesNotContain(boot.Sink.Entries, e => e.Kind == LogKind.Exception);
        Assert.DoesNotContain('\n', error);
        foreach (string part in new[] { "'Assets/Assemblies/Dlls/Pelk.dll.bytes'", "shipped: SHA-256 does not match", "main: ", "fallback: " })
            Assert.Contains(part, error, StringComparison.Ordinal);
        // The same reason must reach the engine's StartFailure, not just the log.
        Assert.Contains("SHA-256 does not match", boot.Engine.StartFailure);
        Assert.False(HotUpdateAssemblies.TryGet("Pelk", out _));
        Assert.DoesNotContain(boot.Engine.CodeModules.Loaded, a => a.GetName().Name == "Pelk");
        Assert.False(boot.GameStarted);
        Assert.False(Directory.Exists(boot.CacheRoot), "nothing unverified is cached");
    }

    /// <summary>
    /// A bad manifest stops the chain earlier than a bad module does: no module loads, the version
    /// stays "Editor" and the splash remains.
    /// </summary>
    [Fact]
    public void A_tampered_manifest_ends_the_chain_at_initialisation_and_no_second_start_tries_again()
    {
        using var boot = new BootHarness();
        string manifest = Path.Combine(boot.PackageFolder, $"Assemblies_{boot.Package.Version}.manifest");
        string text = File.ReadAllText(manifest);
        // A size of 70 becomes 170. The text still parses as JSON, so it is the signature check
        // that has to refuse it.
        File.WriteAllText(manifest, text.Replace("\"size\": ", "\"size\": 1", StringComparison.Ordinal), new UTF8Encoding(false));
        boot.Start();

        Assert.True(boot.RunUntil(() => boot.Logged("[ERROR]: ")), string.Join("\n", boot.Sink.Texts));
        boot.RunFrames(30);

        string error = boot.Lines("[ERROR]: ").Single();
        Assert.Contains("signature does not verify", error);
        Assert.Contains("signature does not verify", boot.Engine.StartFailure);
        Assert.Empty(boot.Engine.CodeModules.Loaded);
        Assert.Equal("Editor", Boot.Instance!.Version);
        Assert.NotNull(boot.Engine.FindObject("Flash"));

        // The start flag stays set after a failure, so this call adds neither a retry nor a second
        // error line.
        Boot.Instance.StartGame();
        boot.RunFrames(30);
        Assert.Single(boot.Lines("[ERROR]: "));
    }

    [Fact]
    public void A_metadata_list_that_is_no_json_array_ends_the_chain_in_one_line()
    {
        List<PackageInput> inputs = AssembliesPackage.Inputs(BootHarness.Modules, []);
        // The metadata list is the first input, so this relies on the order in which Inputs
        // returns them. The replacement goes in before the package is built and signed, so it
        // passes verification and fails only when its content is read.
        inputs[0] = PackageInput.FromBytes(inputs[0].Location, "{\"not\": \"a list\"}"u8.ToArray());
        using var boot = new BootHarness(inputs);
        boot.Start();

        Assert.True(boot.RunUntil(() => boot.Logged("[ERROR]: ")), string.Join("\n", boot.Sink.Texts));
        boot.RunFrames(30);

        Assert.Contains("is not a JSON array", Assert.Single(boot.Lines("[ERROR]: ")), StringComparison.Ordinal);
        Assert.DoesNotContain(boot.Sink.Entries, e => e.Kind == LogKind.Exception);
        Assert.False(boot.GameStarted);
    }

    /// <summary>
    /// Each row breaks one module: a missing Pelk, a missing Tamsel, or a Tamsel whose bytes are no
    /// assembly.
    /// </summary>
    [Theory]
    [InlineData("Pelk", "no file", "Can't Load Pelk Assembly")]
    [InlineData("Tamsel", "no file", "The package has no module Tamsel (Assets/Assemblies/Dlls/Tamsel.dll.bytes).")]
    [InlineData("Tamsel", "no module", "Package 'Assemblies': 'Assets/Assemblies/Dlls/Tamsel.dll.bytes' is not a module that can be loaded: ")]
    public void Without_both_modules_the_chain_ends_in_a_clear_line_and_the_entry_is_never_invoked(string module, string packaged, string failure)
    {
        string location = $"Assets/Assemblies/Dlls/{module}.dll.bytes";
        List<PackageInput> inputs = BootHarness.DefaultInputs();
        int index = inputs.FindIndex(i => i.Location == location);
        // Both changes are made before the build, so the package itself verifies. A removed input
        // fails at lookup, a replaced one only when its bytes are loaded as a module.
        if (packaged == "no file")
            inputs.RemoveAt(index);
        else
            inputs[index] = PackageInput.FromBytes(location, "not a module"u8.ToArray());
        using var boot = new BootHarness(inputs);
        boot.Start();

        Assert.True(boot.RunUntil(() => boot.Engine.StartFailure is not null), string.Join("\n", boot.Sink.Texts));
        boot.RunFrames(30);

        // Only the start is compared, because the last row's text ends in a colon and the detail
        // after it is not fixed by the test.
        Assert.StartsWith(failure, boot.Engine.StartFailure, StringComparison.Ordinal);
        Assert.Contains(boot.Lines("[ERROR]: "), l => l.EndsWith(boot.Engine.StartFailure!, StringComparison.Ordinal));
        Assert.DoesNotContain(boot.Sink.Entries, e => e.Kind == LogKind.Exception);
        // One broken module does not keep the other from being registered; only the game's entry
        // is held back.
        string other = module == "Pelk" ? "Tamsel" : "Pelk";
        Assert.True(HotUpdateAssemblies.TryGet(other, out _), other + " still loads and is registered");
        Assert.False(boot.GameStarted);
    }

    /// <summary>
    /// The rows break the link from scene to chain at three points: no Flash object set, one
    /// without an animator, and an animator with no state that carries FlashStartState.
    /// </summary>
    [Theory]
    [InlineData("\"Flash\": \"Flash\",", "", "the scene sets no Flash object, whose animator starts it")]
    [InlineData("\"Flash\": \"Flash\",", "\"Flash\": \"UI\",", "the Flash object 'UI' has no animator")]
    [InlineData("\"Behaviours\": [ { \"$type\": \"Mirvo.Boot.FlashStartState\" } ]", "\"Behaviours\": []", "no state of the animator on the Flash object 'Flash' carries FlashStartState")]
    public void A_splash_that_cannot_start_the_chain_is_one_error_line_and_a_start_failure(string original, string replacement, string reason)
    {
        using var boot = new BootHarness();
        string scene = Path.Combine(boot.ContentRoot, "scenes", "boot.json");
        string text = File.ReadAllText(scene);
        // Replace changes nothing when the text is absent, and the test would then run an intact
        // scene, so the match is checked first.
        Assert.Contains(original, text, StringComparison.Ordinal);
        File.WriteAllText(scene, text.Replace(original, replacement, StringComparison.Ordinal));
        boot.Start();

        // A fixed number of frames is used instead of a wait, so that a repeated error line would
        // be seen too.
        boot.RunFrames(90);

        Assert.Equal([$"[Mirvo PRINT][ERROR]: Boot: the start chain cannot begin: {reason}."], boot.Lines("[ERROR]"));
        Assert.DoesNotContain(boot.Sink.Entries, e => e.Kind == LogKind.Exception);
        Assert.Equal($"Boot: the start chain cannot begin: {reason}.", boot.Engine.StartFailure);
        Assert.False(boot.GameStarted);
    }

    /// <summary>
    /// Holds back the first metadata file to show that registration follows arrival, not list
    /// order, while the modules still wait for all of it.
    /// </summary>
    [Fact]
    public async Task Metadata_is_requested_all_at_once_registered_as_it_arrives_and_modules_come_after()
    {
        string notAnImage = Path.Combine(Path.GetTempPath(), "mirvo-not-an-image-" + Guid.NewGuid().ToString("N") + ".dll");
        File.WriteAllText(notAnImage, "not a module");
        string engine = typeof(Mirvo.Engine.Engine).Assembly.Location;
        string bootDll = typeof(Boot).Assembly.Location;
        // Of the five names, the one with a path and the one with a control character are refused.
        // The other three are registered, which gives the 3 load lines and 2 refusals counted
        // below.
        string[] list = ["Mirvo.Engine.dll", "../Mirvo.Engine.dll", "Mirvo.Boot.dll", "bad\u0001name", Path.GetFileName(notAnImage)];
        using var boot = new BootHarness(AssembliesPackage.Inputs(BootHarness.Modules, [engine, bootDll, notAnImage], list), ship: false);
        // The package has been built by now and carries its own copy of the bytes.
        File.Delete(notAnImage);
        await using PackageServer server = await PackageServer.StartAsync(boot.ShippedRoot);
        AssetsHelper.UpdateHostServerURL("Assemblies", server.Address + "/Assemblies");
        string first = Path.GetFileName(boot.StoredFile("Assets/Assemblies/AotMetas/Mirvo.Engine.dll.bytes"));
        var release = new TaskCompletionSource();
        // The server withholds this file until the release task completes. The hold has to be set
        // before Start, or the request could be answered first.
        server.Hold(first, release.Task);
        boot.Start();

        // The first listed file is held back until the later ones are registered.
        Assert.True(boot.RunUntil(() => boot.Logged("Load MetaData: Mirvo.Boot.dll") && boot.Logged("Load MetaData: " + Path.GetFileName(notAnImage))), string.Join("\n", boot.Sink.Texts));
        release.SetResult();
        Assert.True(boot.RunUntil(() => boot.GameStarted), string.Join("\n", boot.Sink.Texts));

        string[] lines = [.. boot.Lines("Load MetaData: ")];
        Assert.Equal(3, lines.Length);
        // First in the list but last to arrive, so its line comes last.
        Assert.EndsWith("Load MetaData: Mirvo.Engine.dll, OK", lines[^1]);
        Assert.Contains(lines, l => l.EndsWith(", NotAnImage", StringComparison.Ordinal));
        Assert.Equal(2, boot.Lines("Refused the metadata name").Count());

        // Every metadata file was asked for before either module: modules wait for all registrations.
        string[] requests = [.. server.Requests];
        string[] metadata = [first, .. new[] { "Mirvo.Boot.dll", Path.GetFileName(notAnImage) }.Select(n => Path.GetFileName(boot.StoredFile($"Assets/Assemblies/AotMetas/{n}.bytes")))];
        // The earlier of the two module requests marks the end of the metadata phase.
        int firstModule = Math.Min(
            Array.IndexOf(requests, Path.GetFileName(boot.StoredFile("Assets/Assemblies/Dlls/Tamsel.dll.bytes"))),
            Array.IndexOf(requests, Path.GetFileName(boot.StoredFile("Assets/Assemblies/Dlls/Pelk.dll.bytes"))));
        // If the first module request is at index 6, each metadata request must lie in 0 to 5.
        // IndexOf gives -1 for a file that was never requested, which falls below the range and
        // fails too.
        Assert.All(metadata, m => Assert.InRange(Array.IndexOf(requests, m), 0, firstModule - 1));
    }

    [Fact]
    public void Metadata_lines_follow_the_log_level_while_error_lines_always_show()
    {
        // Pelk is left out of the package on purpose, so that the chain is sure to log an error.
        using var boot = new BootHarness(AssembliesPackage.Inputs([BootHarness.ModulePath("Tamsel")], BootHarness.Metadata));
        boot.Start();
        // Set after Start, when the scene object exists, and before any frame is run, so the level
        // holds when the metadata lines would be logged.
        boot.Engine.FindObject("GameApplication")!.GetComponent<GameApplication>()!.loglevel = LogLevel.WARN;

        Assert.True(boot.RunUntil(() => boot.Logged("Can't Load Pelk Assembly")), string.Join("\n", boot.Sink.Texts));

        Assert.False(boot.Logged("Load MetaData: "));
    }
}
