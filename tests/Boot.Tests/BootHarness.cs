using System.Diagnostics;
using System.Security.Cryptography;
using Mirvo.Engine.Logging;
using Mirvo.PackageBuilder;

namespace Mirvo.Boot.Tests;

/// <summary>
/// A temporary app folder (content with the real boot scene, the shipped folder, a cache) with a
/// code package built by the package builder under a throw-away key, and a headless engine that
/// runs the boot scene frame by frame.
/// </summary>
internal sealed class BootHarness : IDisposable
{
    public BootHarness(IReadOnlyList<PackageInput>? inputs = null, bool ship = true)
    {
        Boot.ResetProcessState();
        Log.lv = LogLevel.VERBOSE;
        // Servers that are down, on loopback: a test that wants one serving says so, and no test reaches off the machine.
        AssetsHelper.UpdateHostServerURL(AssembliesPackage.Name, PackageServer.DownAddress() + "/Assemblies");
        AssetsHelper.UpdateFallbackServerURL(AssembliesPackage.Name, PackageServer.DownAddress() + "/Assemblies");
        Root = Path.Combine(Path.GetTempPath(), "mirvo-boot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(ContentRoot, "scenes"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "boot.json"), Path.Combine(ContentRoot, "scenes", "boot.json"));
        Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        Package = AssembliesPackage.Build(inputs ?? DefaultInputs(), null, Key, Root);
        if (!ship)
            File.WriteAllText(Path.Combine(ContentRoot, "resources", "BuildinFileManifest.json"), "{ \"BuildinFiles\": [] }");
    }

    public string Root { get; }
    public string ContentRoot => Path.Combine(Root, "content");
    public string ShippedRoot => Path.Combine(Root, "sorrelby");
    public string PackageFolder => Path.Combine(ShippedRoot, AssembliesPackage.Name);
    public string CacheRoot => Path.Combine(Root, "cache");
    public ECDsa Key { get; }
    public BuiltPackage Package { get; }
    public MemoryLogSink Sink { get; } = new();
    public Mirvo.Engine.Engine Engine { get; private set; } = null!;

    public static string ModulePath(string name) => Path.Combine(AppContext.BaseDirectory, "game-modules", name + ".dll");

    public static string[] Modules => [ModulePath("Tamsel"), ModulePath("Pelk")];

    /// <summary>Our own assemblies (loaded), and Tamsel, which is not loaded yet when metadata is registered.</summary>
    public static string[] Metadata => [typeof(Mirvo.Engine.Engine).Assembly.Location, typeof(Boot).Assembly.Location, ModulePath("Tamsel")];

    public static List<PackageInput> DefaultInputs() => AssembliesPackage.Inputs(Modules, Metadata);

    /// <summary>The stored file of <paramref name="location"/> in the shipped folder.</summary>
    public string StoredFile(string location)
    {
        string manifest = File.ReadAllText(Path.Combine(PackageFolder, $"Assemblies_{Package.Version}.manifest"));
        int at = manifest.IndexOf($"\"location\": \"{location}\"", StringComparison.Ordinal);
        int file = manifest.IndexOf("\"file\": \"", at, StringComparison.Ordinal) + 9;
        return Path.Combine(PackageFolder, manifest[file..manifest.IndexOf('"', file)]);
    }

    /// <summary>Makes the engine and loads the boot scene.</summary>
    public void Start()
    {
        Engine = new Mirvo.Engine.Engine(ContentRoot);
        Engine.Types.Add(typeof(Boot).Assembly);
        Engine.Packages.ShippedRoot = ShippedRoot;
        Engine.Packages.CacheRoot = CacheRoot;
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
