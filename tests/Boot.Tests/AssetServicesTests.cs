/*
 * Tests how asset addresses are built, how the host setting is read, the bundle offset layout, the
 * list of shipped files and the parsing of the metadata name list. AssetsHelper and
 * StreamingAssetsHelper keep process-wide state, so the class belongs to the process-state
 * collection and resets them around its tests. Tests of the shipped list depend on order: reset
 * the helper, make an engine over a temporary content folder, then query.
 */
using System.IO.Hashing;
using Mirvo.Engine.Assets;

namespace Mirvo.Boot.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which keeps these from
/// changing the static tables under another test of that collection.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class AssetServicesTests : IDisposable
{
    /// <summary>
    /// Follows AssetServer but spells out the rest of the path, so a change to the default folder
    /// or version shows up as a failing row.
    /// </summary>
    private static readonly string Base = $"{AssetsHelper.AssetServer}/test2024/Assemblies/0.1.2";

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every theory row, and an
    /// address set by one row can't leak into the next.
    /// </summary>
    public AssetServicesTests() => AssetsHelper.ResetToDefaults();

    public void Dispose()
    {
        // Leaves the defaults behind for tests of other classes that use the same static helpers.
        AssetsHelper.ResetToDefaults();
        StreamingAssetsHelper.Reset();
    }

    /// <summary>
    /// A null update means the default stays. Rows two and three show that host and fallback change
    /// independently, and that a trailing slash in the base is kept, giving "x//f.bundle".
    /// </summary>
    public static TheoryData<string, string?, string?, string, string> Addresses => new()
    {
        // package, host update, fallback update, expected main, expected fallback
        { "Assemblies", null, null, Base + "/f.bundle", Base + "/f.bundle" },
        { "Assemblies", null, "https://b.example/x", Base + "/f.bundle", "https://b.example/x/f.bundle" },
        { "Assemblies", "https://a.example/x/", null, "https://a.example/x//f.bundle", Base + "/f.bundle" },
        { "GameRes", null, null, $"{AssetsHelper.AssetServer}/test2024/GameRes/0.1.2/f.bundle", $"{AssetsHelper.AssetServer}/test2024/GameRes/0.1.2/f.bundle" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Addresses_are_the_base_a_slash_and_the_file_name(string package, string? host, string? fallback, string main, string fallbackAddress)
    {
        if (host is not null)
            AssetsHelper.UpdateHostServerURL(package, host);
        if (fallback is not null)
            AssetsHelper.UpdateFallbackServerURL(package, fallback);
        var remote = new RemoteServices(package);

        Assert.Equal(main, remote.MainAddressOf("f.bundle"));
        Assert.Equal(fallbackAddress, remote.FallbackAddressOf("f.bundle"));
    }

    /// <summary>
    /// A bare host gets https, a given http or https scheme and port are kept, and a closing slash
    /// is dropped. A path, a user, a query, another scheme, or text that is no host gives null.
    /// </summary>
    [Theory]
    [InlineData("assets.example.com", "https://assets.example.com")]
    [InlineData("10.1.2.3", "https://10.1.2.3")]
    [InlineData("http://127.0.0.1:8000", "http://127.0.0.1:8000")]
    [InlineData("https://assets.example.com:8443/", "https://assets.example.com:8443")]
    [InlineData("http://127.0.0.1:8000/test2024", null)]
    [InlineData("http://user@127.0.0.1", null)]
    [InlineData("https://a.example?x=1", null)]
    [InlineData("ftp://assets.example.com", null)]
    [InlineData("not a host", null)]
    [InlineData("", null)]
    public void The_asset_host_setting_names_a_host_or_a_server(string setting, string? server) =>
        Assert.Equal(server, AssetsHelper.ServerOf(setting));

    /// <summary>
    /// "assemblies" is refused because package names are matched by exact case.
    /// </summary>
    [Theory]
    [InlineData("Other")]
    [InlineData("assemblies")]
    public void A_package_outside_the_tables_cannot_be_added_or_asked_for(string package)
    {
        // Updating an unknown package must pass silently; an exception here would fail the test.
        // The lookups below then prove that nothing was added.
        AssetsHelper.UpdateHostServerURL(package, "https://a.example");
        AssetsHelper.UpdateFallbackServerURL(package, "https://a.example");

        Assert.Throws<KeyNotFoundException>(() => AssetsHelper.GetHostServerURL(package));
        // The lambda covers both the constructor and the call, so the test doesn't fix which of
        // them throws.
        Assert.Throws<KeyNotFoundException>(() => new RemoteServices(package).FallbackAddressOf("f"));
    }

    /// <summary>
    /// The stored sizes are 20, 21 and 4117 bytes; length 0 checks that a file made of the prefix
    /// alone still opens as an empty bundle.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4097)]
    public async Task Bundles_round_trip_through_the_offset_layout(int length)
    {
        string path = Path.GetTempFileName();
        try
        {
            byte[] bundle = new byte[length];
            // Seeding with the length gives the same bytes on every run, so a failure can be
            // repeated.
            new Random(length).NextBytes(bundle);
            File.WriteAllBytes(path, bundle);

            WrittenBundle written = new FileOffsetEncryption().Encrypt("b", path);
            Assert.True(written.Encrypted);
            Assert.Equal(length + 20, written.Data.Length);
            Assert.All(written.Data[..20], b => Assert.Equal(0, b));

            // The CRC covers the plain bundle, without the 20 zero bytes in front of it.
            var info = new BundleFileInfo("b", path, Crc32.HashToUInt32(bundle), written.Data);
            var loader = new FileOffsetDecryption();
            Assert.Equal(bundle, loader.Open(info, out Stream? stream).Content);
            Assert.Null(stream);
            Assert.Equal(bundle, (await loader.OpenAsync(info, out _)).Content);
            // Flipping the lowest bit is enough to make the expected CRC wrong while the bytes
            // stay intact.
            Assert.Throws<InvalidDataException>(() => loader.Open(info with { Crc = info.Crc ^ 1 }, out _));
            // 19 bytes is one short of the prefix, so there is no bundle start to read from.
            Assert.Throws<InvalidDataException>(() => loader.Open(info with { StoredBytes = written.Data.AsMemory(0, 19) }, out _));
            // The call itself must return normally; the refusal has to come out of the request's
            // Task, since a throw on this line would fail the test.
            BundleOpenRequest refused = loader.OpenAsync(info with { Crc = info.Crc ^ 1 }, out _);
            await Assert.ThrowsAsync<InvalidDataException>(() => refused.Task);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The fresh GUID makes a path at which no file exists.
    /// </summary>
    [Fact]
    public void A_missing_source_file_fails_the_build_step() =>
        Assert.Throws<FileNotFoundException>(() => new FileOffsetEncryption().Encrypt("b", Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"))));

    [Fact]
    public void Shipped_files_are_keyed_by_package_and_exact_name_and_a_missing_list_is_not_tried_again()
    {
        string content = Path.Combine(Path.GetTempPath(), "mirvo-shipped-" + Guid.NewGuid().ToString("N"));
        string resources = Path.Combine(content, "resources");
        Directory.CreateDirectory(resources);
        try
        {
            // Drops a list that an earlier test may have loaded, so the first query below has to
            // look for the file.
            StreamingAssetsHelper.Reset();
            _ = new Mirvo.Engine.Engine(content);
            Assert.False(StreamingAssetsHelper.FileExists("Assemblies", "a.bundle"));
            // The list appears only after the first query has missed it, and the next query must
            // still say false. The repeated entry checks that duplicates don't break the later
            // load.
            File.WriteAllText(Path.Combine(resources, "BuildinFileManifest.json"), "{ \"BuildinFiles\": [\"Assemblies/a.bundle\", \"Assemblies/a.bundle\"] }");
            Assert.False(StreamingAssetsHelper.FileExists("Assemblies", "a.bundle"));

            // Only after this reset is the file read.
            StreamingAssetsHelper.Reset();
            _ = new Mirvo.Engine.Engine(content);
            var query = new GameQueryServices();
            Assert.True(query.Query("Assemblies", "a.bundle"));
            Assert.False(query.Query("Assemblies", "A.bundle"));
            Assert.False(query.Query("GameRes", "a.bundle"));
            // The full key passed as the package with an empty name must not match.
            Assert.False(query.Query("Assemblies/a.bundle", ""));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public async Task First_queries_at_once_from_several_threads_all_see_the_whole_list()
    {
        string content = Path.Combine(Path.GetTempPath(), "mirvo-shipped-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "resources"));
        try
        {
            var manifest = new BuildinFileManifest();
            // A long list keeps the first load busy, so the other queries are likely to arrive
            // during it.
            for (int i = 0; i < 50_000; i++)
                manifest.BuildinFiles.Add($"Assemblies/{i}.bundle");
            File.WriteAllText(Path.Combine(content, "resources", "BuildinFileManifest.json"), manifest.ToJson());
            StreamingAssetsHelper.Reset();
            _ = new Mirvo.Engine.Engine(content);
            // The count must equal the number of tasks below; with fewer tasks than 8,
            // SignalAndWait would block forever.
            using var start = new Barrier(8);

            // The package manager asks from worker threads; a query during the first load must wait for it.
            bool[] answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
            {
                start.SignalAndWait();
                // Asks for the last entry, which a partly filled list would lack.
                return StreamingAssetsHelper.FileExists("Assemblies", "49999.bundle");
            })));

            Assert.All(answers, Assert.True);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// An empty array is valid, but one wrong element, even null, refuses the whole list, and so
    /// does a byte order mark before a good array.
    /// </summary>
    [Theory]
    [InlineData("[\"a\", \"b\"]", true)]
    [InlineData("[]", true)]
    [InlineData("\uFEFF[\"a\"]", false)]
    [InlineData("{\"a\": 1}", false)]
    [InlineData("[\"a\", 1]", false)]
    [InlineData("[\"a\", null]", false)]
    [InlineData("not json", false)]
    public void The_metadata_list_must_be_a_json_array_of_texts(string json, bool readable)
    {
        if (readable)
            Assert.NotNull(Boot.ReadNameList(json));
        else
            Assert.Throws<InvalidDataException>(() => Boot.ReadNameList(json));
    }
}
