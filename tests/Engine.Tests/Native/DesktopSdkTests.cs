/*
 * Drives DesktopSdk as a game's bridge would: calls enter through a JavaClass bound by name, and
 * answers arrive as JSON text at scene objects on a later frame. Fixture installs the SDK on a
 * headless engine, creates a receiver object for each module and binds the bridge. Next then runs
 * frames until a receiver has a further answer. Without scripting the SDK makes up its own
 * answers; in scripted mode it sends what Script queued and the test reads the recorded calls.
 */
using System.Text.Json;
using Mirvo.Engine.Native;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Native;

public sealed class DesktopSdkTests
{
    // Stands in for both modules' receiver components: every answer method records what it got.
    private sealed class Receiver : Component
    {
        public List<(string Method, string Text)> Got { get; } = [];

        /// <summary>
        /// Messages find these methods by name although they are private, so renaming one stops its
        /// delivery; nameof keeps the recorded name in step with the method.
        /// </summary>
        private void QZCombineInitCallback(string text) => Got.Add((nameof(QZCombineInitCallback), text));
        private void QZCombineLoginCallback(string text) => Got.Add((nameof(QZCombineLoginCallback), text));
        private void QZCombineLogoutCallback(string text) => Got.Add((nameof(QZCombineLogoutCallback), text));
        private void QZCombinePayCallback(string text) => Got.Add((nameof(QZCombinePayCallback), text));
        private void QZCombineExitGameCallback(string text) => Got.Add((nameof(QZCombineExitGameCallback), text));
        private void QZCombineRealNameCallback(string text) => Got.Add((nameof(QZCombineRealNameCallback), text));
        private void QZCombineQueryLocalProductsCallback(string text) => Got.Add((nameof(QZCombineQueryLocalProductsCallback), text));
        private void QZCombineBindCallback(string text) => Got.Add((nameof(QZCombineBindCallback), text));
        private void QZPRAuthCallback(string text) => Got.Add((nameof(QZPRAuthCallback), text));
    }

    private sealed class Fixture
    {
        public Fixture(bool scripted = false)
        {
            // Host already exists here, because property initialisers run before the constructor
            // body.
            Sdk = scripted ? DesktopSdk.InstallScripted(Host.Engine) : DesktopSdk.Install(Host.Engine);
            // The object names are the addresses the SDK sends to, one for each module, so they
            // must match exactly.
            Combine = new SceneObject("QZCombineBridgeCallback", Host.Engine).AddComponent<Receiver>();
            Privacy = new SceneObject("QZPrivacyBridgeCallback", Host.Engine).AddComponent<Receiver>();
            // Bind fails for a class that the current engine does not know, so the SDK has to be
            // installed before this.
            Bridge = JavaClass.Bind(DesktopSdk.ClassName);
        }

        public HeadlessEngine Host { get; } = new();
        public DesktopSdk Sdk { get; }
        public Receiver Combine { get; }
        public Receiver Privacy { get; }
        public JavaClass Bridge { get; }

        public string? Call(string module, string function, string data = "") =>
            Bridge.CallStaticString(DesktopSdk.CallEntry, module, function, data);

        /// <summary>
        /// Returns the first answer that arrives after this call: with two already collected, it
        /// waits for a third and reads index 2. Call it once after each request, because an answer
        /// that landed earlier is skipped.
        /// </summary>
        public (string Method, JsonElement Answer) Next(Receiver receiver)
        {
            int before = receiver.Got.Count;
            // RunUntil gives up after 10 frames, so a missing answer fails here and not as an
            // index error on the next line.
            Assert.True(Host.RunUntil(() => receiver.Got.Count > before, maxFrames: 10));
            (string method, string text) = receiver.Got[before];
            return (method, JsonDocument.Parse(text).RootElement);
        }
    }

    /// <summary>
    /// GetString throws on a JSON number, so a status sent as 0 instead of "0" fails the test.
    /// </summary>
    private static string Text(JsonElement answer, string member) => answer.GetProperty(member).GetString()!;

    private static string Data(JsonElement answer, string member) => answer.GetProperty("data").GetProperty(member).GetString()!;

    [Theory]
    [InlineData("getAppId")]
    [InlineData("getChannelId")]
    [InlineData("getDeviceId")]
    [InlineData("getPlatformName")]
    public void Identifier_queries_return_their_text_at_once(string function)
    {
        var f = new Fixture();

        Assert.False(string.IsNullOrEmpty(f.Call("QZCombine", function)));
        // Three frames give a wrongly queued answer time to arrive before the list is checked.
        f.Host.Run(3);
        Assert.Empty(f.Combine.Got);
    }

    /// <summary>
    /// The privacy check is the one row that expects status 1; the others expect 0.
    /// </summary>
    [Theory]
    [InlineData("QZCombine", "doLogin", "QZCombineLoginCallback", "0")]
    [InlineData("QZCombine", "doSwitchAccount", "QZCombineLoginCallback", "0")]
    [InlineData("QZCombine", "doLogout", "QZCombineLogoutCallback", "0")]
    [InlineData("QZCombine", "doExitGame", "QZCombineExitGameCallback", "0")]
    [InlineData("QZCombine", "queryLocalProducts", "QZCombineQueryLocalProductsCallback", "0")]
    [InlineData("QZPrivacy", "checkAuth", "QZPRAuthCallback", "1")]
    public void Requests_are_acknowledged_with_empty_text_and_answered_on_a_later_frame(string module, string function, string method, string status)
    {
        var f = new Fixture();
        Receiver receiver = module == "QZPrivacy" ? f.Privacy : f.Combine;

        Assert.Equal(string.Empty, f.Call(module, function));
        // Checked before any frame runs: the answer must not be delivered from inside the call.
        Assert.Empty(receiver.Got);

        (string got, JsonElement answer) = f.Next(receiver);
        Assert.Equal(method, got);
        Assert.Equal(status, Text(answer, "status"));
        Assert.Equal(JsonValueKind.String, answer.GetProperty("message").ValueKind);
        Assert.Equal(JsonValueKind.Object, answer.GetProperty("data").ValueKind);
    }

    [Theory]
    [InlineData("QZCombine", "QZCombineInitCallback", "0")]
    [InlineData("QZPrivacy", "QZPRAuthCallback", "1")]
    public void Starts_through_the_init_entry_are_answered(string module, string method, string status)
    {
        var f = new Fixture();
        Receiver receiver = module == "QZPrivacy" ? f.Privacy : f.Combine;

        // This entry returns nothing, so the answer on a later frame is the only sign that the
        // start was handled.
        f.Bridge.CallStatic(DesktopSdk.InitEntry, module, "{}");

        (string got, JsonElement answer) = f.Next(receiver);
        Assert.Equal(method, got);
        Assert.Equal(status, Text(answer, "status"));
    }

    [Fact]
    public void Login_generates_a_full_account_whose_codes_the_queries_return_and_switching_makes_a_new_one()
    {
        var f = new Fixture();
        // Before a login there is no account, and the query gives empty text, not null or an
        // error.
        Assert.Equal(string.Empty, f.Call("QZCombine", "getPassportCode"));

        f.Call("QZCombine", "doLogin");
        JsonElement login = f.Next(f.Combine).Answer;
        string[] members = ["uuid", "open_id", "token", "user_id", "union_id", "channel_id", "identity_birthday", "identity_age", "payment_code", "passport_code"];
        Assert.All(members, m => Assert.False(string.IsNullOrEmpty(Data(login, m)), m));
        Assert.Equal(Data(login, "passport_code"), f.Call("QZCombine", "getPassportCode"));
        Assert.Equal(Data(login, "payment_code"), f.Call("QZCombine", "getPaymentCode"));

        // A second login keeps the account, shown by the same open_id; only doSwitchAccount
        // replaces it.
        f.Call("QZCombine", "doLogin");
        Assert.Equal(Data(login, "open_id"), Data(f.Next(f.Combine).Answer, "open_id"));
        f.Call("QZCombine", "doSwitchAccount");
        Assert.NotEqual(Data(login, "open_id"), Data(f.Next(f.Combine).Answer, "open_id"));
    }

    [Fact]
    public void Pay_succeeds_with_a_new_order_for_the_game_order()
    {
        var f = new Fixture();

        // The request names the order gameOrderId and the answer returns it as game_order_id,
        // while order_id is made anew for each payment.
        f.Call("QZCombine", "doPay", """{"goodsId":"g","gameOrderId":"G-1","paySignType":"md5"}""");
        JsonElement first = f.Next(f.Combine).Answer;
        f.Call("QZCombine", "doPay", """{"gameOrderId":"G-2"}""");
        JsonElement second = f.Next(f.Combine).Answer;

        Assert.Equal("0", Text(first, "status"));
        Assert.Equal("G-1", Data(first, "game_order_id"));
        Assert.Equal("G-2", Data(second, "game_order_id"));
        Assert.NotEqual(Data(first, "order_id"), Data(second, "order_id"));
    }

    // Attribute texts cannot hold a lone surrogate, and discovery would replace it, so the cases are
    // a member table read only when the test runs.
    public static TheoryData<string> UnreadablePayData => new()
    {
        "{broken",
        """{"gameOrderId":"G-1","gameOrderId":"G-2"}""",
        "{\"gameOrderId\":\"\ud800\"}",
    };

    /// <summary>
    /// The rows are broken syntax, a repeated member and text with half a surrogate pair. Each must
    /// still produce an answer, since a game waiting for its pay callback would otherwise hear
    /// nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadablePayData), DisableDiscoveryEnumeration = true)]
    public void Unreadable_pay_data_is_answered_as_a_failure(string data)
    {
        var f = new Fixture();

        f.Call("QZCombine", "doPay", data);

        Assert.NotEqual("0", Text(f.Next(f.Combine).Answer, "status"));
    }

    /// <summary>
    /// JSON null names no list and gives all three products, an empty list gives none, and in the
    /// last row the unknown name is dropped, which leaves 2 of 3.
    /// </summary>
    [Theory]
    [InlineData("null", 3)]
    [InlineData("""{"products":""}""", 0)]
    [InlineData("""{"products":"com.kelvo.gems.60,unknown,com.kelvo.pass.month"}""", 2)]
    public void The_product_list_holds_the_products_asked_for_or_all_when_none_are_named(string data, int count)
    {
        var f = new Fixture();

        f.Call("QZCombine", "queryLocalProducts", data);
        JsonElement products = f.Next(f.Combine).Answer.GetProperty("data").GetProperty("local_product_infos");

        Assert.Equal(count, products.GetArrayLength());
        Assert.All(products.EnumerateArray(), p => Assert.False(string.IsNullOrEmpty(p.GetProperty("product_id").GetString())));
    }

    [Theory]
    [InlineData(true, "0")]
    [InlineData(false, "13001")]
    public void Real_name_answers_come_unasked(bool realNamed, string status)
    {
        var f = new Fixture();

        // No bridge call comes first: the test itself sets off the answer through the SDK object.
        f.Sdk.SendRealName(realNamed);

        (string got, JsonElement answer) = f.Next(f.Combine);
        Assert.Equal("QZCombineRealNameCallback", got);
        Assert.Equal(status, Text(answer, "status"));
    }

    [Fact]
    public void Bind_answers_come_unasked()
    {
        var f = new Fixture();

        f.Sdk.SendBind(true);

        (string method, JsonElement answer) = f.Next(f.Combine);
        Assert.Equal(("QZCombineBindCallback", "0"), (method, Text(answer, "status")));
    }

    [Fact]
    public void Scripted_mode_records_every_call_and_sends_only_what_was_scripted()
    {
        var f = new Fixture(scripted: true);
        // Two answers are scripted for one function, and a single doLogin call sends both.
        f.Sdk.Script("QZCombine", "doLogin", """{"status":"10002"}""", """{"status":"0"}""");
        f.Sdk.ScriptResult("QZCombine", "getAppId", "app-7");

        f.Call("QZCombine", "doLogin");
        Assert.Equal("app-7", f.Call("QZCombine", "getAppId"));
        // A query without a scripted result gives empty text.
        Assert.Equal(string.Empty, f.Call("QZCombine", "getDeviceId"));
        f.Call("QZCombine", "doLogout");
        f.Bridge.CallStatic(DesktopSdk.InitEntry, "QZPrivacy", """{"appid":"a"}""");
        Assert.False(f.Bridge.CallStaticBoolean(DesktopSdk.RationaleQuery, "android.permission.CAMERA"));
        f.Host.Run(5);

        // Both texts come from the one doLogin, in the order scripted. The doLogout call has no
        // script, so it is recorded but adds no answer.
        Assert.Equal(["""{"status":"10002"}""", """{"status":"0"}"""], f.Combine.Got.Select(g => g.Text));
        Assert.Empty(f.Privacy.Got);
        // Calls through all three entries share one list in call order, and the answers sent back
        // are not part of it.
        Assert.Equal(
            [
                "QZSDKBridgeCallFunc(QZCombine, doLogin, )",
                "QZSDKBridgeCallFunc(QZCombine, getAppId, )",
                "QZSDKBridgeCallFunc(QZCombine, getDeviceId, )",
                "QZSDKBridgeCallFunc(QZCombine, doLogout, )",
                """QZSDKBridgeDoInit(QZPrivacy, {"appid":"a"})""",
                "shouldShowRequestPermissionRationale(android.permission.CAMERA)",
            ],
            f.Sdk.Calls.Select(c => c.ToString()));
        // Index 4 is the init call, after four calls through CallEntry. Its Function holds the
        // name of the entry, as an init call names no function of its own.
        JavaCall init = f.Sdk.Calls[4];
        Assert.Equal(("QZPrivacy", DesktopSdk.InitEntry, """{"appid":"a"}"""), (init.Module, init.Function, init.Data));
    }

    [Fact]
    public void Scripting_a_function_that_never_answers_is_refused()
    {
        var f = new Fixture(scripted: true);

        // getAppId returns its text directly and has no callback to answer through, so Script
        // refuses it; ScriptResult is the way to set its text.
        Assert.Throws<ArgumentException>(() => f.Sdk.Script("QZCombine", "getAppId", "{}"));
    }

    /// <summary>
    /// CallEntry takes three arguments and InitEntry two, so the first row passes one too few and
    /// the second one too many.
    /// </summary>
    [Theory]
    [InlineData(DesktopSdk.CallEntry, 2)]
    [InlineData(DesktopSdk.InitEntry, 3)]
    [InlineData("noSuchMethod", 0)]
    public void Unknown_methods_and_wrong_argument_counts_fail_clearly(string method, int argumentCount)
    {
        var f = new Fixture();

        // The array is passed as the argument list itself, not as a single argument, so its length
        // is the argument count.
        Assert.Throws<JavaException>(() => f.Bridge.CallStatic(method, new object?[argumentCount]));
    }

    [Fact]
    public void Log_lines_never_show_tokens_codes_or_the_app_key()
    {
        var f = new Fixture();
        const string appKey = "APPKEY-5ecret";

        f.Bridge.CallStatic(DesktopSdk.InitEntry, "QZPrivacy", $$"""{"appid":"a","appKey":"{{appKey}}"}""");
        f.Call("QZCombine", "doLogin");
        JsonElement login = f.Next(f.Combine).Answer;
        // The payment code is the return value here, so a log line that printed results would show
        // it.
        f.Call("QZCombine", "getPaymentCode");
        f.Host.Run(3);

        string[] secrets = [appKey, Data(login, "token"), Data(login, "payment_code"), Data(login, "passport_code")];
        // Without this the next check would pass on an empty log.
        Assert.NotEmpty(f.Host.Log.Texts);
        Assert.All(f.Host.Log.Texts, line => Assert.DoesNotContain(secrets, s => line.Contains(s, StringComparison.Ordinal)));
    }
}
