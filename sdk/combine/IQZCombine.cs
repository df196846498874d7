namespace Mirvo.Sdk;

/// <summary>
/// The account, payment, real-name and product module of the native SDK, taken through
/// <see cref="QZCombineBridge.Instance"/>.
/// <para>
/// Requests return at once; their answers come on a later frame to the callback properties set at
/// the moment the answer is handled (an answer with nothing set is read and dropped). Real-name and
/// bind answers also come unasked. A text argument that is null goes out as a JSON null.
/// </para>
/// </summary>
public interface IQZCombine
{
    /// <summary>Starts the native SDK ("doInit" through the init entry), then registers the module's version; answered through <see cref="QZCombineInitCallback"/>.</summary>
    void DoInit(string? gameVersion);

    /// <summary>Asks the user to log in; answered through <see cref="QZCombineLoginCallback"/>.</summary>
    void DoLogin();

    /// <summary>Asks the user to switch account; answered through <see cref="QZCombineLoginCallback"/>.</summary>
    void DoSwitchAccount();

    /// <summary>Logs out; answered through <see cref="QZCombineLogoutCallback"/>.</summary>
    void DoLogout();

    /// <summary>Opens the native user centre for the player.</summary>
    void DoUserCenter(string? playerId, string? playerName, string? playerLevel, string? serverId, string? serverName, string? vipLevel);

    /// <summary>Starts a payment; answered through <see cref="QZCombinePayCallback"/>.</summary>
    void DoPay(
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
        string? notifyURL);

    /// <summary>Reports a player event (entering a server, creating a role, levelling up).</summary>
    void DoCollectInfo(CollectMethod method, string? playerId, string? playerName, string? playerLevel, string? serverId, string? serverName, string? playerTime);

    /// <summary>Asks the native side to exit the game; answered through <see cref="QZCombineExitGameCallback"/>.</summary>
    void DoExitGame();

    /// <summary>
    /// Asks for the store's products of the given ids; answered through <see cref="QZCombineQueryLocalProductsCallback"/>.
    /// <para>Null sends the data "null" (no list); an empty list sends "products" as the empty text.
    /// Calling with no arguments passes an empty list.</para>
    /// </summary>
    void QueryLocalProducts(params string?[]? products);

    /// <summary>The application id, as the native side returns it.</summary>
    string? GetAppId();

    /// <summary>The channel id, as the native side returns it.</summary>
    string? GetChannelId();

    /// <summary>The device id, as the native side returns it.</summary>
    string? GetDeviceId();

    /// <summary>The platform name, as the native side returns it.</summary>
    [Obsolete("Kept for older versions; not needed.")]
    string? GetPlatformName();

    /// <summary>The advertising id: always the empty text here, with no native call.</summary>
    string GetIDFA();

    /// <summary>The account's passport code, as the native side returns it.</summary>
    string? GetPassportCode();

    /// <summary>The account's payment code, as the native side returns it.</summary>
    string? GetPaymentCode();

    /// <summary>Called with whether the start succeeded (status "0").</summary>
    Action<bool>? QZCombineInitCallback { get; set; }

    /// <summary>The delegates for login answers.</summary>
    QZCombineLoginCallback? QZCombineLoginCallback { get; set; }

    /// <summary>The delegates for pay answers.</summary>
    QZCombinePayCallback? QZCombinePayCallback { get; set; }

    /// <summary>Called with whether the exit succeeded (status "0").</summary>
    Action<bool>? QZCombineExitGameCallback { get; set; }

    /// <summary>Called with whether the logout succeeded (status "0").</summary>
    Action<bool>? QZCombineLogoutCallback { get; set; }

    /// <summary>The delegates for real-name answers, which come unasked.</summary>
    QZCombineRealNameCallback? QZCombineRealNameCallback { get; set; }

    /// <summary>The delegates for local-products answers.</summary>
    QZCombineQueryLocalProductsCallback? QZCombineQueryLocalProductsCallback { get; set; }

    /// <summary>Called with whether a bind succeeded (status "0"); bind answers come unasked.</summary>
    Action<bool>? QZCombineBindCallback { get; set; }
}
