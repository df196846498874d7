using System.Diagnostics;
using System.Security.Cryptography;
using Mirvo.Engine.Logging;
using Mirvo.PackageBuilder;

namespace Mirvo.Boot.Tests;

/// <summary>
/// A temporary app folder (the game's content, the shipped folder, a cache) with a
/// code package built by the package builder under a throw-away key, and a headless engine that
/// runs the boot scene frame by frame.
/// </summary>
internal sealed class BootHarness : IDisposable
{
    public BootHarness(IReadOnlyList<PackageInput>? inputs = null, bool ship = true, string? version = null, long sequence = 10)
    {
        Boot.ResetProcessState();
        Log.lv = LogLevel.VERBOSE;
        // Servers that are down, on loopback: a test that wants one serving says so, and no test reaches off the machine.
        AssetsHelper.UpdateHostServerURL(AssembliesPackage.Name, PackageServer.DownAddress() + "/Assemblies");
        AssetsHelper.UpdateFallbackServerURL(AssembliesPackage.Name, PackageServer.DownAddress() + "/Assemblies");
        Root = Path.Combine(Path.GetTempPath(), "mirvo-boot-" + Guid.NewGuid().ToString("N"));
        // The game's content as the app has it (the boot scene, the world it includes, their
        // materials); the package build adds its built-in resources.
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (string file in Directory.GetFiles(content, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(ContentRoot, Path.GetRelativePath(content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        CacheRoot = Path.Combine(Root, "cache");
        Package = AssembliesPackage.Build(inputs ?? DefaultInputs(), version, sequence, Key, Root);
        if (!ship)
            File.WriteAllText(Path.Combine(ContentRoot, "resources", "BuildinFileManifest.json"), "{ \"BuildinFiles\": [] }");
    }

    public string Root { get; }
    public string ContentRoot => Path.Combine(Root, "content");
    public string ShippedRoot => Path.Combine(Root, "sorrelby");
    public string PackageFolder => Path.Combine(ShippedRoot, AssembliesPackage.Name);
    public string CacheRoot { get; set; }
    public ECDsa Key { get; }
    public BuiltPackage Package { get; }
    public MemoryLogSink Sink { get; } = new();
    public Mirvo.Engine.Engine Engine { get; private set; } = null!;

    public static string ModulePath(string name) => Path.Combine(AppContext.BaseDirectory, "game-modules", name + ".dll");

    public static string[] Modules => [ModulePath("Tamsel"), ModulePath("Pelk")];

    /// <summary>Our own assemblies (loaded), and Tamsel, which is not loaded yet when metadata is registered.</summary>
    public static string[] Metadata => [typeof(Mirvo.Engine.Engine).Assembly.Location, typeof(Boot).Assembly.Location, ModulePath("Tamsel")];

    public static List<PackageInput> DefaultInputs() => AssembliesPackage.Inputs(Modules, Metadata);

    /// <summary>The version file's time-out in <see cref="Start"/>: what a hanging main server costs.</summary>
    public static readonly TimeSpan VersionTimeout = TimeSpan.FromSeconds(2);

    /// <summary>The stored file of <paramref name="location"/> in the shipped folder.</summary>
    public string StoredFile(string location) => StoredFile(PackageFolder, Package.Version, location);

    /// <summary>The stored file of <paramref name="location"/> in the package folder <paramref name="folder"/> of <paramref name="version"/>.</summary>
    public static string StoredFile(string folder, string version, string location)
    {
        string manifest = File.ReadAllText(Path.Combine(folder, $"Assemblies_{version}.manifest"));
        int at = manifest.IndexOf($"\"location\": \"{location}\"", StringComparison.Ordinal);
        int file = manifest.IndexOf("\"file\": \"", at, StringComparison.Ordinal) + 9;
        return Path.Combine(folder, manifest[file..manifest.IndexOf('"', file)]);
    }

    /// <summary>
    /// Builds another version of the package, as a server holds it, under the same key; the result's
    /// folder is what a <see cref="PackageServer"/> serves (it holds "Assemblies/").
    /// </summary>
    public (string ServedFolder, BuiltPackage Package) BuildUpdate(IReadOnlyList<PackageInput> inputs, string version, long sequence)
    {
        string root = Path.Combine(Root, "server-" + version);
        BuiltPackage built = AssembliesPackage.Build(inputs, version, sequence, Key, root);
        return (Path.Combine(root, "sorrelby"), built);
    }

    /// <summary>Makes the engine and loads the boot scene.</summary>
    public void Start()
    {
        Engine = new Mirvo.Engine.Engine(ContentRoot);
        Engine.Types.Add(typeof(Boot).Assembly);
        Engine.Packages.ShippedRoot = ShippedRoot;
        Engine.Packages.CacheRoot = CacheRoot;
        Engine.Packages.VersionTimeout = VersionTimeout;
        Engine.Packages.DownloadTimeout = TimeSpan.FromSeconds(10);
        Engine.Log.AddSink(Sink);
        // As in the app: the demo module talks to the desktop stand-in of the native SDK.
        Mirvo.Engine.Native.DesktopSdk.Install(Engine);
        Engine.LoadScene("boot");
    }

    /// <summary>Runs frames (1/60 s each) until <paramref name="done"/> holds; false when it never did in 30 s of real time.</summary>
    public bool RunUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
                return false;
            Engine.RunFrame(1.0 / 60.0);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Runs <paramref name="frames"/> more frames.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.RunFrame(1.0 / 60.0);
            Thread.Sleep(1);
        }
    }

    public bool Logged(string text) => Sink.Texts.Any(t => t.Contains(text, StringComparison.Ordinal));

    public IEnumerable<string> Lines(string text) => Sink.Texts.Where(t => t.Contains(text, StringComparison.Ordinal));

    public bool GameStarted => Logged("Demo game: GameStarter.StartGame");

    public void Dispose()
    {
        Boot.ResetProcessState();
        Key.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A file still open by a late load; the temp folder is cleaned by the system.
        }
    }
}
