/*
 * Tests the privacy bridge in both directions: the calls that Start and CheckAuth send out, and
 * the consent answer that comes back to the QZPRAuthCallback delegate. The host and the bridge are
 * fields shared by the steps of one test, and AnswerPrivacy plays the native side's reply.
 * Outgoing calls are compared as recorded text, answers as the pair of booleans the delegate
 * receives.
 */
using Mirvo.Engine.Logging;

namespace Mirvo.Sdk.Tests.Bridge;

public sealed class PrivacyTests
{
    private const string Registration = """QZSDKBridgeCallFunc(QZPrivacy, registVersion, {"module":"privacy","version":"1.2.0","language":"Tarnel(Mirvo)"})""";

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with an empty
    /// record. Field initializers run in textual order, which puts the host in place before
    /// Instance is read below.
    /// </summary>
    private readonly BridgeHost _bridge = new();
    private readonly IQZPrivacy _privacy = QZPrivacyBridge.Instance;

    [Fact]
    public void Start_without_titles_or_permissions_sends_empty_arrays_then_registers()
    {
        _privacy.Start(null, null, "app-1", "key-1");

        Assert.Equal(
            [
                """QZSDKBridgeDoInit(QZPrivacy, {"protocolTitles":[],"permissionInfos":[],"appid":"app-1","appKey":"key-1"})""",
                Registration,
            ],
            _bridge.Calls);
    }

    [Fact]
    public void Start_sends_titles_in_order_and_each_permission_as_type_then_desc()
    {
        var permissions = new Dictionary<string, string> { ["camera"] = "To scan codes", ["mic"] = null! };

        _privacy.Start(["Terms", null, "隐私政策"], permissions, null, "k");

        Assert.Equal(
            """QZSDKBridgeDoInit(QZPrivacy, {"protocolTitles":["Terms",null,"\u9690\u79c1\u653f\u7b56"],"permissionInfos":[{"type":"camera","desc":"To scan codes"},{"type":"mic","desc":""}],"appid":null,"appKey":"k"})""",
            _bridge.Calls[0]);
    }

    [Fact]
    public void CheckAuth_goes_through_the_call_entry_without_data()
    {
        _privacy.CheckAuth();

        Assert.Equal(["QZSDKBridgeCallFunc(QZPrivacy, checkAuth, )"], _bridge.Calls);
    }

    [Fact]
    public void The_first_use_makes_one_receiver_object_kept_across_loads()
    {
        Assert.Same(_privacy, QZPrivacyBridge.Instance);
        Assert.Single(_bridge.Host.Engine.KeptObjects.Roots, o => o.Name == "QZPrivacyBridgeCallback");
    }

    /// <summary>
    /// Both flags are decided by display text, so the number 1 and the text "1" count alike. The
    /// boolean true displays as "True" and therefore does not count, and neither does a null or
    /// absent member.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"1","data":{"use_channel_privacy":"1"}}""", true, true)]
    [InlineData("""{"status":"0","data":{"use_channel_privacy":"1"}}""", false, true)]
    [InlineData("""{"status":1,"data":{"use_channel_privacy":0}}""", true, false)]
    [InlineData("""{"status":"1","data":{"use_channel_privacy":true}}""", true, false)]
    [InlineData("""{"status":"1","data":{"use_channel_privacy":null}}""", true, false)]
    [InlineData("""{"status":"1","data":{}}""", true, false)]
    public void The_answer_gives_consent_for_status_1_and_channel_privacy_for_the_text_1(string json, bool granted, bool channel)
    {
        var got = new List<(bool, bool)>();
        _privacy.QZPRAuthCallback = (g, c) => got.Add((g, c));

        _bridge.AnswerPrivacy(json);

        Assert.Equal([(granted, channel)], got);
    }

    [Fact]
    public void An_answer_without_data_is_dropped_with_a_logged_failure_only_when_the_delegate_is_set()
    {
        // With no delegate set, the same kind of incomplete answer passes without a log entry.
        _bridge.AnswerPrivacy("""{"status":"1"}""");
        Assert.Empty(_bridge.Errors);

        var got = new List<(bool, bool)>();
        _privacy.QZPRAuthCallback = (g, c) => got.Add((g, c));
        _bridge.AnswerPrivacy("""{"status":"1","message":"key-5ecret"}""");

        Assert.Empty(got);
        LogEntry error = Assert.Single(_bridge.Errors);
        // The exact match also shows that the answer's own message text stays out of the log.
        Assert.Equal("QZPrivacyBridgeCallback.QZPRAuthCallback: answer dropped: the answer has no object \"data\"", error.Text);
    }
}
