using System.Text.Json;
using System.Text.Json.Nodes;

namespace Mirvo.Engine.Native;

/// <summary>
/// The desktop stand-in's own answers: query texts, and answer envelopes ("status", "message",
/// "data") for requests, made from a made-up account, order numbers and a small product catalogue.
/// </summary>
internal sealed class DesktopSdkAnswers
{
    public const string ChannelId = "desktop";

    private static readonly (string Id, string Title, string Price, string FormatPrice, string Desc)[] Catalogue =
    [
        ("com.kelvo.gems.60", "60 Gems", "6.00", "¥6.00", "A pouch of 60 gems"),
        ("com.kelvo.gems.300", "300 Gems", "30.00", "¥30.00", "A chest of 300 gems"),
        ("com.kelvo.pass.month", "Monthly Pass", "25.00", "¥25.00", "Daily gems for 30 days"),
    ];

    private readonly string _deviceId = "dsk-" + Guid.NewGuid().ToString("N");
    private int _orderNumber;

    /// <summary>The account logged in, or null before the first login and after a logout.</summary>
    public DesktopAccount? Account { get; private set; }

    /// <summary>The text a query returns, or null when <paramref name="function"/> is no query.</summary>
    public string? Query(string function) => function switch
    {
        "getAppId" => "100861",
        "getChannelId" => ChannelId,
        "getDeviceId" => _deviceId,
        "getPlatformName" => "Desktop",
        "getIDFA" => string.Empty,
        "getPassportCode" => Account?.PassportCode ?? string.Empty,
        "getPaymentCode" => Account?.PaymentCode ?? string.Empty,
        _ => null,
    };

    public string Init() => Envelope("0", "init success", new JsonObject());

    public string Login(bool newAccount)
    {
        if (newAccount || Account is null)
            Account = DesktopAccount.Generate(ChannelId);
        DesktopAccount a = Account;
        return Envelope("0", "login success", new JsonObject
        {
            ["uuid"] = a.Uuid,
            ["open_id"] = a.OpenId,
            ["token"] = a.Token,
            ["user_id"] = a.UserId,
            ["union_id"] = a.UnionId,
            ["channel_id"] = a.ChannelId,
            ["identity_birthday"] = a.IdentityBirthday,
            ["identity_age"] = a.IdentityAge,
            ["payment_code"] = a.PaymentCode,
            ["passport_code"] = a.PassportCode,
        });
    }

    public string Logout()
    {
        Account = null;
        return Envelope("0", "logout success", new JsonObject());
    }

    public string ExitGame() => Envelope("0", "exit", new JsonObject());

    public string Pay(JsonObject? request)
    {
        if (request is null)
            return Envelope("-1", "pay request data is not a JSON object", new JsonObject { ["order_id"] = "", ["game_order_id"] = "" });
        string order = "DSK" + (++_orderNumber).ToString("D8", System.Globalization.CultureInfo.InvariantCulture);
        return Envelope("0", "pay success", new JsonObject
        {
            ["order_id"] = order,
            ["game_order_id"] = TextOf(request, "gameOrderId"),
        });
    }

    /// <summary>The products whose ids the request lists ("a,b"), or the whole catalogue when it lists none ("null").</summary>
    public string LocalProducts(JsonObject? request)
    {
        string[]? wanted = request is null ? null : TextOf(request, "products").Split(',', StringSplitOptions.RemoveEmptyEntries);
        var infos = new JsonArray();
        foreach (var product in Catalogue)
        {
            if (wanted is not null && Array.IndexOf(wanted, product.Id) < 0)
                continue;
            infos.Add(new JsonObject
            {
                ["product_id"] = product.Id,
                ["title"] = product.Title,
                ["price"] = product.Price,
                ["format_price"] = product.FormatPrice,
                ["currency_code"] = "CNY",
                ["desc"] = product.Desc,
            });
        }
        return Envelope("0", "query success", new JsonObject { ["local_product_infos"] = infos });
    }

    public static string PrivacyConsent() => Envelope("1", "privacy consent given", new JsonObject { ["use_channel_privacy"] = "0" });

    public static string RealName(bool realNamed) => realNamed
        ? Envelope("0", "real-named", new JsonObject { ["identity_birthday"] = "2000-01-01", ["identity_age"] = "26" })
        : Envelope("13001", "not real-named", new JsonObject { ["total_time"] = "5400", ["remain_time"] = "3600" });

    public static string Bind(bool bound) => Envelope(bound ? "0" : "1", bound ? "bound" : "bind failed", new JsonObject());

    // A name given twice is refused while parsing; left to the node, it would throw a bare
    // ArgumentException at the first member read, out of the Java call.
    private static readonly JsonDocumentOptions RequestOptions = new() { AllowDuplicateProperties = false };

    /// <summary>The request data as a JSON object, or null when it is empty, "null", not an object, names a member twice or holds a lone surrogate.</summary>
    public static JsonObject? ReadRequest(string? json)
    {
        if (string.IsNullOrEmpty(json))
            return null;
        try
        {
            return JsonNode.Parse(json, documentOptions: RequestOptions) as JsonObject;
        }
        // A lone surrogate half cannot be transcoded to UTF-8, which the node reports as an argument error.
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return null;
        }
    }

    private static string TextOf(JsonObject request, string key) =>
        request[key] is JsonValue value && value.TryGetValue(out string? text) ? text : string.Empty;

    private static string Envelope(string status, string message, JsonObject data) =>
        new JsonObject { ["status"] = status, ["message"] = message, ["data"] = data }.ToJsonString();
}
