/*
 * Tests the static PlatformUtil entry points that the bridges call: the general call, the init
 * call, the other-platform call, the permission query and module registration. Most tests build a
 * BridgeHost, make one call and compare the recorded native text. The bind test works on a bare
 * engine to see the failure first, and the registration test writes a version resource into a
 * temporary root before it hands that root to the host.
 */
using Mirvo.Engine.Native;
using Mirvo.Tests.Shared;

namespace Mirvo.Sdk.Tests.Bridge;

public sealed class PlatformUtilTests
{
    /// <summary>
    /// "b" is set before "a" so that the expected JSON proves insertion order and not sorting; one
    /// text and one int show that only the text is quoted.
    /// </summary>
    private static QZSDKJsonData Object()
    {
        var data = new QZSDKJsonData();
        data["b"] = "2";
        data["a"] = 1;
        return data;
    }

    /// <summary>
    /// Attributes take only constants, so a name selects the data. A null reference sends an empty
    /// argument, whereas a value that was never assigned sends the word "null".
    /// </summary>
    [Theory]
    [InlineData("no data", "")]
    [InlineData("a value without payload", "null")]
    [InlineData("an object", """{"b":"2","a":1}""")]
    public void The_call_entry_sends_module_function_and_the_data_text(string data, string text)
    {
        var bridge = new BridgeHost();
        bridge.Sdk.ScriptResult("M", "f", "result");

        QZSDKJsonData? info = data switch
        {
            "no data" => null,
            "a value without payload" => new QZSDKJsonData(),
            _ => Object(),
        };

        Assert.Equal("result", PlatformUtil.CallFunc("M", "f", info));

        Assert.Equal([$"QZSDKBridgeCallFunc(M, f, {text})"], bridge.Calls);
    }

    [Fact]
    public void The_init_entry_sends_the_module_and_data_but_not_the_function()
    {
        var bridge = new BridgeHost();

        // The function name "start" is passed but must not appear in the recorded text.
        PlatformUtil.CallFunc_Init("M", "start", Object());

        Assert.Equal(["""QZSDKBridgeDoInit(M, {"b":"2","a":1})"""], bridge.Calls);
    }

    [Fact]
    public void The_other_platform_path_and_the_platform_name_make_no_native_call()
    {
        var bridge = new BridgeHost();

        Assert.Equal(string.Empty, PlatformUtil.CallFunc_IOS("M", "getIDFA", Object()));
        Assert.Equal("Android", PlatformUtil.PLATFORM);

        Assert.Empty(bridge.Calls);
    }

    [Fact]
    public void The_permission_query_returns_the_native_boolean()
    {
        var bridge = new BridgeHost();

        Assert.False(PlatformUtil.ShouldShowRequestPermissionRationaleForAndroid("android.permission.CAMERA"));

        Assert.Equal(["shouldShowRequestPermissionRationale(android.permission.CAMERA)"], bridge.Calls);
    }

    [Fact]
    public void A_failed_bind_reaches_the_caller_and_a_later_call_binds()
    {
        var host = new HeadlessEngine();

        // No SDK is installed on this engine yet, so binding to the native side throws.
        Assert.Throws<JavaException>(() => PlatformUtil.CallFunc("M", "f", null));

        // Installing on the same engine and repeating the same call shows that the earlier failure
        // was not remembered.
        DesktopSdk sdk = DesktopSdk.InstallScripted(host.Engine);
        sdk.ScriptResult("M", "f", "bound");
        Assert.Equal("bound", PlatformUtil.CallFunc("M", "f", null));
    }

    /// <summary>
    /// Each member falls back separately: an absent or null module becomes the caller's default, an
    /// empty or null version becomes "Version Error", and the number 2 is sent as the text "2". A
    /// missing file, a non-object and malformed text give all three defaults. The last row has a
    /// broken unicode escape, on which the JSON reader throws, yet registration still goes out.
    /// </summary>
    [Theory]
    [InlineData("""{"module":"m","version":"1.0","language":"L"}""", """{"module":"m","version":"1.0","language":"L"}""")]
    [InlineData("""{"module":"m","version":"","language":"L"}""", """{"module":"m","version":"Version Error","language":"L"}""")]
    [InlineData("""{"version":"1.0","language":"L"}""", """{"module":"dflt","version":"1.0","language":"L"}""")]
    [InlineData("""{"module":"m","version":"1.0","language":2}""", """{"module":"m","version":"1.0","language":"2"}""")]
    [InlineData("""{"module":null,"version":null,"language":null}""", """{"module":"dflt","version":"Version Error","language":"Tarnel(Mirvo)"}""")]
    [InlineData(null, """{"module":"dflt","version":"Version Error","language":"Tarnel(Mirvo)"}""")]
    [InlineData("[1,2]", """{"module":"dflt","version":"Version Error","language":"Tarnel(Mirvo)"}""")]
    [InlineData("\"combine\"", """{"module":"dflt","version":"Version Error","language":"Tarnel(Mirvo)"}""")]
    [InlineData("not json", """{"module":"dflt","version":"Version Error","language":"Tarnel(Mirvo)"}""")]
    [InlineData("""{"module":"\u00""", """{"module":"dflt","version":"Version Error","language":"Tarnel(Mirvo)"}""")]
    public void Registration_takes_defaults_for_whatever_the_version_resource_lacks(string? resource, string registered)
    {
        string root = Directory.CreateTempSubdirectory("mirvo-sdk-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "resources"));
            // The null row writes no file and so covers an absent resource.
            if (resource is not null)
                File.WriteAllText(Path.Combine(root, "resources", "Test_Version.json"), resource);
            var bridge = new BridgeHost(root);

            PlatformUtil.RegistModule("Test_Version", "M", "registVersion", "dflt");

            Assert.Equal([$"QZSDKBridgeCallFunc(M, registVersion, {registered})"], bridge.Calls);
        }
        finally
        {
            // Runs after a failed assertion as well, so no case leaves its folder behind.
            Directory.Delete(root, recursive: true);
        }
    }
}
