using System.IO.Hashing;
using System.Text;
using Mirvo.Engine.Assets;
using Mirvo.PackageBuilder;

namespace Mirvo.Boot.Tests;

[Collection(ProcessStateCollection.Name)]
public sealed class AssetPackageTests
{
    [Fact]
    public async Task A_failed_initialisation_can_be_tried_again_once_a_server_answers()
    {
        using var boot = new BootHarness(ship: false);
        var engine = new Mirvo.Engine.Engine(boot.ContentRoot);
        engine.Packages.CacheRoot = boot.CacheRoot;
        engine.Packages.Initialize();
        AssetPackage package = engine.Packages.Create(AssembliesPackage.Name);
        var options = new HostModeOptions(new FileOffsetDecryption(), new GameQueryServices(), new RemoteServices(AssembliesPackage.Name));

        PackageInitResult down = await package.InitializeAsync(options);
        await using PackageServer server = await PackageServer.StartAsync(boot.ShippedRoot);
        AssetsHelper.UpdateHostServerURL(AssembliesPackage.Name, server.Address + "/Assemblies");
        PackageInitResult up = await package.InitializeAsync(options);
        PackageInitResult again = await package.InitializeAsync(options);

        Assert.False(down.Succeeded);
        Assert.True(up.Succeeded, up.Error);
        Assert.Equal(boot.Package.Version, package.Version);
        Assert.False(again.Succeeded);
    }

    [Fact]
    public async Task A_loader_that_swaps_the_file_after_verification_changes_nothing_that_is_loaded()
    {
        using var boot = new BootHarness();
        var engine = new Mirvo.Engine.Engine(boot.ContentRoot);
        engine.Packages.ShippedRoot = boot.ShippedRoot;
        engine.Packages.CacheRoot = boot.CacheRoot;
        engine.Packages.Initialize();
        AssetPackage package = engine.Packages.Create(AssembliesPackage.Name);
        var loader = new SwappingLoader();
        PackageInitResult init = await package.InitializeAsync(new HostModeOptions(loader, new GameQueryServices(), new RemoteServices(AssembliesPackage.Name)));
        Assert.True(init.Succeeded, init.Error);
        const string location = "Assets/Assemblies/Dlls/Pelk.dll.bytes";
        byte[] verified = File.ReadAllBytes(boot.StoredFile(location))[20..];

        using PackageFile file = await package.LoadFileAsync(location);

        Assert.True(loader.Swapped);
        Assert.Equal(verified, file.ReadBytes());
    }

    /// <summary>
    /// Appends four bytes to <paramref name="data"/> so that its CRC32 becomes <paramref name="crc"/>.
    /// CRC32 is linear: the last four bytes pick four table entries, and every entry has a top byte of its own.
    /// </summary>
    private static byte[] WithCrc(byte[] data, uint crc)
    {
        uint[] table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        // Back from the register the wanted CRC needs: which entry each of the four steps must use.
        int[] entries = new int[4];
        uint register = ~crc;
        for (int step = 3; step >= 0; step--)
        {
            uint top = register >> 24;
            entries[step] = Array.FindIndex(table, t => t >> 24 == top);
            register = (register ^ table[entries[step]]) << 8;
        }
        // Forward from the register after the data: each byte is chosen so that its step uses that entry.
        uint state = ~Crc32.HashToUInt32(data);
        byte[] tail = new byte[4];
        for (int step = 0; step < 4; step++)
        {
            tail[step] = (byte)(entries[step] ^ (state & 0xFF));
            state = (state >> 8) ^ table[entries[step]];
        }
        return [.. data, .. tail];
    }

    /// <summary>
    /// Puts another body with the same CRC32 in place of the stored file before opening it, as anyone
    /// who can write the shipped folder or the cache could between the check and the load.
    /// </summary>
    private sealed class SwappingLoader : IBundleLoader
    {
        private readonly FileOffsetDecryption _inner = new();

        public bool Swapped { get; private set; }

        public Bundle Open(BundleFileInfo info, out Stream? managedStream)
        {
            Swap(info);
            return _inner.Open(info, out managedStream);
        }

        public BundleOpenRequest OpenAsync(BundleFileInfo info, out Stream? managedStream)
        {
            Swap(info);
            return _inner.OpenAsync(info, out managedStream);
        }

        private void Swap(BundleFileInfo info)
        {
            byte[] forged = WithCrc(Encoding.UTF8.GetBytes("not the module the manifest signed"), info.Crc);
            File.WriteAllBytes(info.FilePath, [.. new byte[20], .. forged]);
            Swapped = true;
        }
    }
}
