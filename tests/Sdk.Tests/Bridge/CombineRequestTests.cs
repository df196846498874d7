/*
 * Pins the exact text of the native calls that the combine bridge makes, as a BridgeHost records
 * them. A table gives each case a name, an operation and the ordered calls it must cause; the
 * theory receives only the name and looks up the rest. A second theory scripts a native answer and
 * checks that the matching query hands it back. Each test creates its BridgeHost before it reads
 * the shared QZCombineBridge.Instance, and then asserts on that host's record.
 */
namespace Mirvo.Sdk.Tests.Bridge;

public sealed class CombineRequestTests
{
    /// <summary>
    /// The version here must equal the one in the shipped resource, because registration falls back
    /// to "Version Error" when it finds none. Changing the resource therefore means changing this
    /// text.
    /// </summary>
    private const string Registration = """QZSDKBridgeCallFunc(QZCombine, registVersion, {"module":"combine","version":"3.4.0","language":"Tarnel(Mirvo)"})""";

    /// <summary>
    /// Calls is the whole expected record in order, so an empty array states that nothing native
    /// ran. An operation without data shows as an empty third argument, ", )", while a null product
    /// list shows as "null" and an empty list as an object with an empty text. Member order inside
    /// the JSON counts too, since the texts are compared as they stand.
    /// </summary>
    private static readonly Dictionary<string, (Action<IQZCombine> Operation, string[] Calls)> Requests = new()
    {
        ["init, then registration from the shipped resource"] = (c => c.DoInit("1.2.3"),
            ["""QZSDKBridgeDoInit(QZCombine, {"gameVersion":"1.2.3"})""", Registration]),
        ["login"] = (c => c.DoLogin(), ["QZSDKBridgeCallFunc(QZCombine, doLogin, )"]),
        ["switch account"] = (c => c.DoSwitchAccount(), ["QZSDKBridgeCallFunc(QZCombine, doSwitchAccount, )"]),
        ["logout"] = (c => c.DoLogout(), ["QZSDKBridgeCallFunc(QZCombine, doLogout, )"]),
        ["exit game"] = (c => c.DoExitGame(), ["QZSDKBridgeCallFunc(QZCombine, doExitGame, )"]),
        ["user centre, a null text as JSON null"] = (c => c.DoUserCenter("p1", "Ann", null, "s1", "North", "3"),
            ["""QZSDKBridgeCallFunc(QZCombine, doUserCenter, {"playerId":"p1","playerName":"Ann","playerLevel":null,"serverId":"s1","serverName":"North","vipLevel":"3"})"""]),
        ["pay: notifyExt before vipLevel, sign type by name"] = (c => c.DoPay("p1", "Ann", "9", "s1", "North", "g1", "Gems", "6.00", "G-1", PaySignType.rsa, "3", "ext", "https://notify"),
            ["""QZSDKBridgeCallFunc(QZCombine, doPay, {"playerId":"p1","playerName":"Ann","playerLevel":"9","serverId":"s1","serverName":"North","goodsId":"g1","goodsName":"Gems","payAmount":"6.00","gameOrderId":"G-1","notifyExt":"ext","vipLevel":"3","paySignType":"rsa","notifyURL":"https://notify"})"""]),
        ["collect info: method first"] = (c => c.DoCollectInfo(CollectMethod.createRole, "p1", "Ann", "1", "s1", "North", "60"),
            ["""QZSDKBridgeCallFunc(QZCombine, doCollectInfo, {"method":"createRole","playerId":"p1","playerName":"Ann","playerLevel":"1","serverId":"s1","serverName":"North","playerTime":"60"})"""]),
        ["collect info: an undefined method as its number"] = (c => c.DoCollectInfo((CollectMethod)7, "p", "n", "l", "s", "sn", "t"),
            ["""QZSDKBridgeCallFunc(QZCombine, doCollectInfo, {"method":"7","playerId":"p","playerName":"n","playerLevel":"l","serverId":"s","serverName":"sn","playerTime":"t"})"""]),
        ["products: no list"] = (c => c.QueryLocalProducts(null), ["QZSDKBridgeCallFunc(QZCombine, queryLocalProducts, null)"]),
        ["products: empty list"] = (c => c.QueryLocalProducts(), ["""QZSDKBridgeCallFunc(QZCombine, queryLocalProducts, {"products":""})"""]),
        ["products: two ids"] = (c => c.QueryLocalProducts("a", "b"), ["""QZSDKBridgeCallFunc(QZCombine, queryLocalProducts, {"products":"a,b"})"""]),
        ["advertising id: no native call"] = (c => Assert.Equal(string.Empty, c.GetIDFA()), []),
    };

    /// <summary>
    /// Built from the table's keys, so a new entry becomes a test case by itself. Names are passed
    /// instead of the entries because a delegate is poor theory data: it has no readable or
    /// serializable form.
    /// </summary>
    public static TheoryData<string> RequestNames => new(Requests.Keys);

    [Theory]
    [MemberData(nameof(RequestNames))]
    public void Each_operation_makes_its_exact_Java_calls(string request)
    {
        var bridge = new BridgeHost();
        (Action<IQZCombine> operation, string[] calls) = Requests[request];

        operation(QZCombineBridge.Instance);

        // Comparing the full list catches a missing, extra or reordered call, such as a
        // registration sent before the init.
        Assert.Equal(calls, bridge.Calls);
    }

    [Theory]
    [InlineData("getAppId")]
    [InlineData("getChannelId")]
    [InlineData("getDeviceId")]
    [InlineData("getPlatformName")]
    [InlineData("getPassportCode")]
    [InlineData("getPaymentCode")]
    public void Queries_return_the_call_entry_text(string function)
    {
        var bridge = new BridgeHost();
        // The scripted text contains the function name, so a getter that asked for the wrong
        // function could not return the expected answer.
        bridge.Sdk.ScriptResult("QZCombine", function, "text of " + function);
        IQZCombine combine = QZCombineBridge.Instance;

#pragma warning disable CS0618 // the obsolete platform-name query still answers
        // The last arm stands for getPaymentCode. A new function name needs its own arm, or it
        // would run GetPaymentCode and fail on the text.
        string? got = function switch
        {
            "getAppId" => combine.GetAppId(),
            "getChannelId" => combine.GetChannelId(),
            "getDeviceId" => combine.GetDeviceId(),
            "getPlatformName" => combine.GetPlatformName(),
            "getPassportCode" => combine.GetPassportCode(),
            _ => combine.GetPaymentCode(),
        };
#pragma warning restore CS0618

        Assert.Equal("text of " + function, got);
        Assert.Equal([$"QZSDKBridgeCallFunc(QZCombine, {function}, )"], bridge.Calls);
    }

    [Fact]
    public void The_first_use_makes_one_receiver_object_kept_across_loads()
    {
        var bridge = new BridgeHost();

        IQZCombine first = QZCombineBridge.Instance;
        IQZCombine second = QZCombineBridge.Instance;

        Assert.Same(first, second);
        // The predicate form of Single demands exactly one match, so a second receiver made by the
        // second read of Instance would fail here.
        Assert.Single(bridge.Host.Engine.KeptObjects.Roots, o => o.Name == "QZCombineBridgeCallback");
        Assert.NotNull(bridge.Host.Engine.FindObject("QZCombineBridgeCallback")!.GetComponent<QZCombineBridgeCallback>());
    }
}
