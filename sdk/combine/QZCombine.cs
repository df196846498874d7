/*
 * Turns each call of the combine interface into one message to the native SDK: a module name, a
 * native method name and either a JSON object or null, handed to PlatformUtil. Getters return that
 * call's text directly, while the other requests drop any return value and leave the answer to the
 * callback properties. The callbacks are the only state held between calls; they are stored here
 * but not invoked here. No started flag is kept, so calling DoInit before the other requests is up
 * to the caller.
 */
namespace Mirvo.Sdk;

/// <summary>The combine module: builds each request with its keys in the catalogue's order and sends it with the module name "QZCombine".</summary>
internal sealed class QZCombine : IQZCombine
{
    /// <summary>
    /// Part of the native contract: it goes out with each request and with the version
    /// registration, so changing it changes the module being addressed.
    /// </summary>
    private const string ModuleName = "QZCombine";

    /// <summary>
    /// Null means no handler is set. A plain assignment replaces the earlier delegate, while += on
    /// an Action property reads, combines and writes it back, keeping both.
    /// </summary>
    private Action<bool>? initCallback;
    private QZCombineLoginCallback? loginCallback;
    private Action<bool>? logoutCallback;
    private QZCombinePayCallback? payCallback;
    private Action<bool>? exitGameCallback;
    private QZCombineRealNameCallback? realNameCallback;
    private QZCombineQueryLocalProductsCallback? queryLocalProductsCallback;
    private Action<bool>? bindCallback;

    public Action<bool>? QZCombineInitCallback { get => initCallback; set => initCallback = value; }

    public QZCombineLoginCallback? QZCombineLoginCallback { get => loginCallback; set => loginCallback = value; }

    public QZCombinePayCallback? QZCombinePayCallback { get => payCallback; set => payCallback = value; }

    public Action<bool>? QZCombineExitGameCallback { get => exitGameCallback; set => exitGameCallback = value; }

    public Action<bool>? QZCombineLogoutCallback { get => logoutCallback; set => logoutCallback = value; }

    public QZCombineRealNameCallback? QZCombineRealNameCallback { get => realNameCallback; set => realNameCallback = value; }

    public QZCombineQueryLocalProductsCallback? QZCombineQueryLocalProductsCallback { get => queryLocalProductsCallback; set => queryLocalProductsCallback = value; }

    public Action<bool>? QZCombineBindCallback { get => bindCallback; set => bindCallback = value; }

    public void DoInit(string? gameVersion)
    {
        var data = new QZSDKJsonData();
        data["gameVersion"] = gameVersion;
        // Start-up has its own PlatformUtil entry, unlike the requests below, and comes before the
        // version registration.
        PlatformUtil.CallFunc_Init(ModuleName, "doInit", data);
        PlatformUtil.RegistModule("QZCombine_Bridge_Version", ModuleName, "registVersion", "combine");
    }

    public void DoLogin() => PlatformUtil.CallFunc(ModuleName, "doLogin", null);

    /// <summary>
    /// Has no callback of its own: the answer arrives at the login delegates, so a handler there
    /// must expect an account change as well as a first login.
    /// </summary>
    public void DoSwitchAccount() => PlatformUtil.CallFunc(ModuleName, "doSwitchAccount", null);

    public void DoLogout() => PlatformUtil.CallFunc(ModuleName, "doLogout", null);

    public void DoUserCenter(string? playerId, string? playerName, string? playerLevel, string? serverId, string? serverName, string? vipLevel)
    {
        var data = new QZSDKJsonData();
        AddPlayer(data, playerId, playerName, playerLevel, serverId, serverName);
        data["vipLevel"] = vipLevel;
        PlatformUtil.CallFunc(ModuleName, "doUserCenter", data);
    }

    public void DoPay(
        string? playerId,
        string? playerName,
        string? playerLevel,
        string? serverId,
        string? serverName,
        string? goodsId,
        string? goodsName,
        string? payAmount,
        string? gameOrderId,
        PaySignType paySignType,
        string? vipLevel,
        string? notifyExt,
        string? notifyURL)
    {
        // The native side expects "notifyExt" before "vipLevel", unlike the parameter order.
        var data = new QZSDKJsonData();
        AddPlayer(data, playerId, playerName, playerLevel, serverId, serverName);
        data["goodsId"] = goodsId;
        data["goodsName"] = goodsName;
        data["payAmount"] = payAmount;
        data["gameOrderId"] = gameOrderId;
        data["notifyExt"] = notifyExt;
        data["vipLevel"] = vipLevel;
        // The member name is the wire value: PaySignType.rsa goes out as "rsa", not 1, so renaming
        // a member changes what the native side receives.
        data["paySignType"] = paySignType.ToString();
        data["notifyURL"] = notifyURL;
        PlatformUtil.CallFunc(ModuleName, "doPay", data);
    }

    public void DoCollectInfo(CollectMethod method, string? playerId, string? playerName, string? playerLevel, string? serverId, string? serverName, string? playerTime)
    {
        var data = new QZSDKJsonData();
        // Set before the player keys, so "method" leads the object; levelUp goes out as the text
        // "levelUp".
        data["method"] = method.ToString();
        AddPlayer(data, playerId, playerName, playerLevel, serverId, serverName);
        data["playerTime"] = playerTime;
        PlatformUtil.CallFunc(ModuleName, "doCollectInfo", data);
    }

    /// <summary>
    /// Goes through the Android entry instead of the common CallFunc.
    /// </summary>
    public void DoExitGame() => PlatformUtil.CallFunc_Android(ModuleName, "doExitGame", null);

    public void QueryLocalProducts(params string?[]? products)
    {
        // Without a list the data stays a value without payload, which goes out as "null".
        var data = new QZSDKJsonData();
        // Ids are joined without spaces: "a" and "b" give "a,b". A null id among them leaves an
        // empty place, so "a", null, "b" gives "a,,b".
        if (products is not null)
            data["products"] = string.Join(",", products);
        PlatformUtil.CallFunc(ModuleName, "queryLocalProducts", data);
    }

    /// <summary>
    /// Passes null because the query has no arguments; the text comes back from the call itself,
    /// with no callback involved.
    /// </summary>
    public string? GetAppId() => PlatformUtil.CallFunc(ModuleName, "getAppId", null);

    public string? GetChannelId() => PlatformUtil.CallFunc(ModuleName, "getChannelId", null);

    public string? GetDeviceId() => PlatformUtil.CallFunc(ModuleName, "getDeviceId", null);

    [Obsolete("Kept for older versions; not needed.")]
    public string? GetPlatformName() => PlatformUtil.CallFunc(ModuleName, "getPlatformName", null);

    /// <summary>
    /// Takes the iOS entry, whose result is not nullable, unlike the other getters.
    /// </summary>
    public string GetIDFA() => PlatformUtil.CallFunc_IOS(ModuleName, "getIDFA", null);

    public string? GetPassportCode() => PlatformUtil.CallFunc(ModuleName, "getPassportCode", null);

    public string? GetPaymentCode() => PlatformUtil.CallFunc(ModuleName, "getPaymentCode", null);

    // The player and server keys that the user-centre, pay and collect-info requests share, in their order.
    private static void AddPlayer(QZSDKJsonData data, string? playerId, string? playerName, string? playerLevel, string? serverId, string? serverName)
    {
        // Writes into the caller's object, so where AddPlayer is called among the caller's own
        // keys decides where this block stands. Null values are still assigned, which keeps all
        // five keys present.
        data["playerId"] = playerId;
        data["playerName"] = playerName;
        data["playerLevel"] = playerLevel;
        data["serverId"] = serverId;
        data["serverName"] = serverName;
    }
}
