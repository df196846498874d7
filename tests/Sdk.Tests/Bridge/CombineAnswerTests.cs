/*
 * Tests how the JSON answers of the native SDK are turned into records and handed to the game's
 * delegates. A test sets delegates on the bridge instance, sends an answer through BridgeHost,
 * which also runs the engine so that it is handled, and then looks at what arrived. Most delegates
 * report through Got, which fills _calls and _records side by side. Answers that can't be used
 * must leave both lists empty and log an error that doesn't repeat the answer's text, since it may
 * hold a token.
 */
using Mirvo.Engine.Logging;

namespace Mirvo.Sdk.Tests.Bridge;

public sealed class CombineAnswerTests
{
    /// <summary>
    /// The InlineData rows and raw JSON strings write this text out in full, so a change here must
    /// be made there too, or the check for a leaked text would pass without testing anything.
    /// </summary>
    private const string Secret = "tok-5ecret";

    /// <summary>
    /// Field initialisers run in written order, so the host is installed before Instance is read
    /// below. xUnit creates a new object of this class for each test case, which gives each its own
    /// host and lists.
    /// </summary>
    private readonly BridgeHost _bridge = new();
    private readonly IQZCombine _combine = QZCombineBridge.Instance;
    private readonly List<string> _calls = [];
    private readonly List<object> _records = [];

    /// <summary>
    /// Adds to both lists at once, so the same index in _calls and _records belongs to one call.
    /// </summary>
    private void Got(string callback, object record)
    {
        _calls.Add(callback);
        _records.Add(record);
    }

    /// <summary>
    /// Asks for exactly one error in the whole log so far and for no delegate call. A test that has
    /// already received an answer must clear _calls first.
    /// </summary>
    private void AssertDroppedWithoutItsText(string method)
    {
        Assert.Empty(_calls);
        LogEntry error = Assert.Single(_bridge.Errors);
        // The prefix names the receiver and the method, so a dropped answer can be traced without
        // its content.
        Assert.StartsWith($"QZCombineBridgeCallback.{method}: answer dropped: ", error.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(Secret, error.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The number 0 and the text "0" both count as success, but "00" doesn't, so the status is
    /// compared as text and not as a number. A missing status reads as false. Bind succeeds even
    /// with null data, as these answers need nothing but the status.
    /// </summary>
    [Theory]
    [InlineData("QZCombineInitCallback", """{"status":"0"}""", true)]
    [InlineData("QZCombineInitCallback", """{"status":0}""", true)]
    [InlineData("QZCombineInitCallback", """{"status":"00"}""", false)]
    [InlineData("QZCombineLogoutCallback", """{"status":"0"}""", true)]
    [InlineData("QZCombineExitGameCallback", """{"status":"1"}""", false)]
    [InlineData("QZCombineBindCallback", """{"status":"0","data":null}""", true)]
    [InlineData("QZCombineBindCallback", """{"message":"no status"}""", false)]
    public void Status_answers_call_their_delegate_with_whether_the_status_is_0(string method, string json, bool expected)
    {
        var got = new List<bool>();
        // All four delegates add to one list, so the single expected value also shows that no
        // other delegate ran along with the right one.
        _combine.QZCombineInitCallback = b => got.Add(b);
        _combine.QZCombineLogoutCallback = b => got.Add(b);
        _combine.QZCombineExitGameCallback = b => got.Add(b);
        _combine.QZCombineBindCallback = b => got.Add(b);

        _bridge.AnswerCombine(method, json);

        Assert.Equal([expected], got);
    }

    [Fact]
    public void A_login_success_fills_every_member_of_the_record()
    {
        _combine.QZCombineLoginCallback = new QZCombineLoginCallback(i => Got("success", i), i => Got("cancel", i), i => Got("failed", i));

        // The status and user_id are sent as numbers, and the record must hold them as the texts
        // "0" and "7".
        _bridge.AnswerCombine("QZCombineLoginCallback", """
            {"status":0,"message":"ok","data":{"uuid":"u","open_id":"o","token":"t","user_id":7,"union_id":"un","channel_id":"c",
             "identity_birthday":"2000-01-01","identity_age":"26","payment_code":"pay","passport_code":"pass"}}
            """);

#pragma warning disable CS0618 // the older passport id is still filled
        var expected = new LoginSuccessInfo
        {
            uuid = "u", status = "0", message = "ok", openId = "o", token = "t", userId = "7", unionId = "un", channelId = "c",
            identityBirthday = "2000-01-01", identityAge = "26", paymentCode = "pay", passportCode = "pass",
        };
#pragma warning restore CS0618
        Assert.Equal(["success"], _calls);
        // Equality compares the members by value, so a member that is not filled fails here. The
        // text form checked below also leaves out the uuid.
        Assert.Equal(expected, _records[0]);
        // A game that logs the record logs no token and no code.
        Assert.Equal("LoginSuccessInfo { status = 0, message = ok, openId = o, userId = 7, unionId = un, channelId = c, identityBirthday = 2000-01-01, identityAge = 26 }", _records[0].ToString());
    }

    /// <summary>
    /// A member that is absent and one that is null give the same result. The data object itself is
    /// present in both rows; without it the answer would be dropped.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"0","data":{"open_id":"o"}}""")]
    [InlineData("""{"status":"0","data":{"open_id":"o","token":null,"payment_code":null}}""")]
    public void Missing_or_null_login_members_read_as_empty_text_and_the_login_still_succeeds(string json)
    {
        // The cancel and failed delegates may be null, as a game need not handle each outcome.
        _combine.QZCombineLoginCallback = new QZCombineLoginCallback(i => Got("success", i), null, null);

        _bridge.AnswerCombine("QZCombineLoginCallback", json);

        var info = Assert.IsType<LoginSuccessInfo>(Assert.Single(_records));
        Assert.Equal(("o", "", "", ""), (info.openId, info.token, info.paymentCode, info.message));
        Assert.Empty(_bridge.Errors);
    }

    /// <summary>
    /// Status 10002 goes to cancel, and the others here go to failed. The rows also fix how a
    /// status that isn't text is written: true becomes "True" and 1e5 becomes "100000".
    /// 9223372036854775808 is one above the largest long, so it appears in the form of a double. In
    /// the last row the data is complete, yet the unreadable status keeps it from counting as a
    /// success.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"10002","message":"cancelled"}""", "cancel", "10002", "cancelled")]
    [InlineData("""{"status":"-1"}""", "failed", "-1", "")]
    [InlineData("""{"status":true,"message":"odd"}""", "failed", "True", "odd")]
    [InlineData("""{"status":1e5,"message":"big"}""", "failed", "100000", "big")]
    [InlineData("""{"status":9223372036854775808}""", "failed", "9.223372036854776E+18", "")]
    // beyond the double range: a JSON null, which reads as the empty text
    [InlineData("""{"status":1e400,"message":"m","data":{"open_id":"o","token":"t"}}""", "failed", "", "m")]
    public void Other_login_statuses_need_no_data_and_go_to_cancel_or_failed(string json, string callback, string status, string message)
    {
        _combine.QZCombineLoginCallback = new QZCombineLoginCallback(i => Got("success", i), i => Got("cancel", i), i => Got("failed", i));

        _bridge.AnswerCombine("QZCombineLoginCallback", json);

        Assert.Equal([callback], _calls);
        Assert.Equal(new CommonInfo { status = status, message = message }, _records[0]);
    }

    /// <summary>
    /// The first three rows are successes whose data is missing, null or not an object; a login
    /// without its data is of no use to the game. The others are not a JSON object at all: an
    /// array, bare text, nothing, and an object cut off inside an escape. A parser's message may
    /// quote its input, so the logged error is checked for the token as well.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"0","message":"tok-5ecret"}""")]
    [InlineData("""{"status":"0","message":"tok-5ecret","data":null}""")]
    [InlineData("""{"status":"0","message":"tok-5ecret","data":"tok-5ecret"}""")]
    [InlineData("""["tok-5ecret"]""")]
    [InlineData("tok-5ecret")]
    [InlineData("")]
    [InlineData("""{"status":"0","token":"tok-5ecret\u12""")]
    public void An_unreadable_login_answer_is_dropped_and_logged_without_its_text(string json)
    {
        _combine.QZCombineLoginCallback = new QZCombineLoginCallback(i => Got("success", i), i => Got("cancel", i), i => Got("failed", i));

        _bridge.AnswerCombine("QZCombineLoginCallback", json);

        AssertDroppedWithoutItsText("QZCombineLoginCallback");
    }

    /// <summary>
    /// Three statuses have a delegate of their own: 0, 11003 and 11005. Status 11004 has none and
    /// falls through to failed, as 7 does in the next test.
    /// </summary>
    [Theory]
    [InlineData("0", "success")]
    [InlineData("11003", "cancel")]
    [InlineData("11005", "unknown")]
    [InlineData("11004", "failed")]
    public void Pay_answers_go_to_the_delegate_their_status_names(string status, string callback)
    {
        _combine.QZCombinePayCallback = new QZCombinePayCallback(i => Got("success", i), i => Got("cancel", i), i => Got("failed", i), i => Got("unknown", i));

        // With three dollar signs a value is inserted by three braces, so the single and double
        // braces of the JSON stay plain text.
        _bridge.AnswerCombine("QZCombinePayCallback", $$$"""{"status":"{{{status}}}","message":"m","data":{"order_id":"O-1","game_order_id":"G-1"}}""");

        Assert.Equal([callback], _calls);
        Assert.Equal(new PayInfo { status = status, message = "m", orderId = "O-1", gameOrderId = "G-1" }, _records[0]);
    }

    /// <summary>
    /// Unlike a login, a payment is still reported without its data, so the game learns its
    /// outcome. Data of the wrong kind, such as the array in the last row, is treated like missing
    /// data.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"0","message":"m"}""", "success")]
    [InlineData("""{"status":"11005","message":"m","data":null}""", "unknown")]
    [InlineData("""{"status":"7","message":"m","data":[1]}""", "failed")]
    public void A_pay_answer_without_data_still_reaches_its_delegate_with_empty_order_ids(string json, string callback)
    {
        _combine.QZCombinePayCallback = new QZCombinePayCallback(i => Got("success", i), i => Got("cancel", i), i => Got("failed", i), i => Got("unknown", i));

        _bridge.AnswerCombine("QZCombinePayCallback", json);

        Assert.Equal([callback], _calls);
        var info = Assert.IsType<PayInfo>(_records[0]);
        Assert.Equal(("m", "", ""), (info.message, info.orderId, info.gameOrderId));
        // The empty ids are announced by exactly one warning, not by an error.
        Assert.Single(_bridge.Host.Log.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains("order ids are empty", StringComparison.Ordinal));
    }

    /// <summary>
    /// Status 0 goes to success, 13001 to unRealName and 13002 to cancel; 13003 stands for the rest
    /// and goes to failed. The first two carry data and have record types of their own, while the
    /// other two share CommonInfo.
    /// </summary>
    [Fact]
    public void Real_name_answers_go_to_their_delegates_with_their_records()
    {
        _combine.QZCombineRealNameCallback = new QZCombineRealNameCallback(i => Got("success", i), i => Got("unRealName", i), i => Got("cancel", i), i => Got("failed", i));

        // The age is sent as a number and expected as the text "25".
        _bridge.AnswerCombine("QZCombineRealNameCallback", """{"status":"0","message":"a","data":{"identity_birthday":"2001-02-03","identity_age":25}}""");
        _bridge.AnswerCombine("QZCombineRealNameCallback", """{"status":"13001","message":"b","data":{"total_time":"5400","remain_time":"60"}}""");
        _bridge.AnswerCombine("QZCombineRealNameCallback", """{"status":"13002","message":"c"}""");
        _bridge.AnswerCombine("QZCombineRealNameCallback", """{"status":"13003","message":"d"}""");

        Assert.Equal(["success", "unRealName", "cancel", "failed"], _calls);
        // The list holds plain objects, so equality checks the record's type as well as its
        // members, in the order the answers were sent.
        Assert.Equal(
            [
                new RealNameSuccessInfo { status = "0", message = "a", identityBirthday = "2001-02-03", identityAge = "25" },
                new UnRealNameInfo { status = "13001", message = "b", totalTime = "5400", remainTime = "60" },
                new CommonInfo { status = "13002", message = "c" },
                new CommonInfo { status = "13003", message = "d" },
            ],
            _records);
    }

    [Fact]
    public void A_real_name_answer_without_data_is_dropped_only_when_it_would_be_read()
    {
        // No delegate is set yet, so the missing data goes unread and causes no error.
        _bridge.AnswerCombine("QZCombineRealNameCallback", """{"status":"13001"}""");
        Assert.Empty(_bridge.Errors);

        _combine.QZCombineRealNameCallback = new QZCombineRealNameCallback(i => Got("success", i), i => Got("unRealName", i), null, null);
        // The same status now has a receiver, so its data is needed and the answer is dropped. The
        // log was empty of errors before, so the one found below comes from this answer.
        _bridge.AnswerCombine("QZCombineRealNameCallback", """{"status":"13001","message":"tok-5ecret"}""");

        AssertDroppedWithoutItsText("QZCombineRealNameCallback");
    }

    /// <summary>
    /// The list mixes two usable products with a text and a null. Each bad entry costs one warning,
    /// hence 2 below, and the good ones keep their order.
    /// </summary>
    [Fact]
    public void A_malformed_product_is_skipped_and_the_rest_of_the_list_kept()
    {
        _combine.QZCombineQueryLocalProductsCallback = new QZCombineQueryLocalProductsCallback(i => Got("success", i), i => Got("failed", i));

        _bridge.AnswerCombine("QZCombineQueryLocalProductsCallback", """
            {"status":"0","message":"m","data":{"local_product_infos":[
              {"product_id":"a","title":"A","price":"6.00","format_price":"¥6.00","currency_code":"CNY","desc":"d"},
              "broken", null,
              {"product_id":"b","price":30}]}}
            """);

        var infos = Assert.IsType<LocalProductInfos>(Assert.Single(_records));
        Assert.Equal(("0", "m"), (infos.status, infos.message));
        // The second product has just an id and a price: its missing members become empty texts
        // and the number 30 becomes "30".
        Assert.Equal(
            [
                new LocalProductInfos.LocalProductInfo { productId = "a", title = "A", desc = "d", price = "6.00", formatPrice = "¥6.00", currencyCode = "CNY" },
                new LocalProductInfos.LocalProductInfo { productId = "b", title = "", desc = "", price = "30", formatPrice = "", currencyCode = "" },
            ],
            infos.localProductInfos);
        Assert.Equal(2, _bridge.Host.Log.Entries.Count(e => e.Kind == LogKind.Warning && e.Text.Contains("skipped", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The data object is present here, but its list is absent or is a single object instead of an
    /// array. That still counts as a success, with an empty list, whereas a success without any
    /// data is dropped in the next test.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"0","data":{}}""")]
    [InlineData("""{"status":"0","data":{"local_product_infos":{"product_id":"a"}}}""")]
    public void A_product_answer_without_an_array_gives_an_empty_list(string json)
    {
        _combine.QZCombineQueryLocalProductsCallback = new QZCombineQueryLocalProductsCallback(i => Got("success", i), i => Got("failed", i));

        _bridge.AnswerCombine("QZCombineQueryLocalProductsCallback", json);

        Assert.Empty(Assert.IsType<LocalProductInfos>(Assert.Single(_records)).localProductInfos);
    }

    [Fact]
    public void A_product_answer_that_failed_goes_to_failed_and_a_success_without_data_is_dropped()
    {
        _combine.QZCombineQueryLocalProductsCallback = new QZCombineQueryLocalProductsCallback(i => Got("success", i), i => Got("failed", i));

        // A failure needs no data: the status and message are enough for its record.
        _bridge.AnswerCombine("QZCombineQueryLocalProductsCallback", """{"status":"2","message":"m"}""");
        Assert.Equal(new CommonInfo { status = "2", message = "m" }, Assert.Single(_records));
        // The failed call above is still in _calls, and the helper below requires that list to be
        // empty.
        _calls.Clear();

        _bridge.AnswerCombine("QZCombineQueryLocalProductsCallback", """{"status":"0","message":"tok-5ecret"}""");
        AssertDroppedWithoutItsText("QZCombineQueryLocalProductsCallback");
    }

    /// <summary>
    /// With no delegates set, even the empty data objects cause neither a warning nor an error. The
    /// pause page notice isn't JSON, so the lack of a complaint shows that its text is not parsed.
    /// </summary>
    [Fact]
    public void Answers_with_nothing_set_and_pause_page_notices_are_read_and_dropped_quietly()
    {
        _bridge.AnswerCombine("QZCombineLoginCallback", """{"status":"0","data":{}}""");
        _bridge.AnswerCombine("QZCombinePayCallback", """{"status":"0","data":{}}""");
        _bridge.AnswerCombine("QZCombineInitCallback", """{"status":"0"}""");
        _bridge.AnswerCombine("QZCombinePausePageCallback", "not even JSON");

        Assert.DoesNotContain(_bridge.Host.Log.Entries, e => e.Kind != LogKind.Plain);
    }

    [Fact]
    public void A_failing_delegate_is_logged_and_the_next_answer_is_handled()
    {
        int calls = 0;
        _combine.QZCombineLogoutCallback = _ =>
        {
            // Counted before the throw, so the count shows that the delegate was reached both
            // times.
            calls++;
            throw new InvalidOperationException("game code failed");
        };

        _bridge.AnswerCombine("QZCombineLogoutCallback", """{"status":"0"}""");
        _bridge.AnswerCombine("QZCombineLogoutCallback", """{"status":"0"}""");

        Assert.Equal(2, calls);
        // Each exception is logged on its own, and the first doesn't stop the second answer from
        // being delivered.
        Assert.Equal(2, _bridge.Errors.Count(e => e.Text.Contains("game code failed", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_answering_stand_in_logs_in_with_a_generated_account()
    {
        // This host answers calls by itself instead of waiting for a test to send the JSON.
        // Instance is read again after it is installed, because _combine was taken while the
        // scripted host was in place.
        var bridge = new BridgeHost(scripted: false);
        LoginSuccessInfo? login = null;
        QZCombineBridge.Instance.QZCombineLoginCallback = new QZCombineLoginCallback(i => login = i, null, null);

        QZCombineBridge.Instance.DoLogin();

        // The answer comes while frames run and not inside DoLogin, so the engine is run until the
        // delegate has been called, for at most 10 frames.
        Assert.True(bridge.Host.RunUntil(() => login is not null, maxFrames: 10));
        Assert.StartsWith("dsk", login!.Value.openId, StringComparison.Ordinal);
        // The passport code can also be asked for after the login, and has to match the one in the
        // login record.
        Assert.Equal(login.Value.passportCode, QZCombineBridge.Instance.GetPassportCode());
    }
}
