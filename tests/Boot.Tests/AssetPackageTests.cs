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
}
