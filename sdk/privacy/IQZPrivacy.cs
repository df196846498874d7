namespace Mirvo.Sdk;

/// <summary>
/// The privacy-consent module of the native SDK, taken through <see cref="QZPrivacyBridge.Instance"/>.
/// Its outcome comes on a later frame to <see cref="QZPRAuthCallback"/>.
/// </summary>
public interface IQZPrivacy
{
    /// <summary>
    /// Starts the consent flow with the protocol titles, the permissions to explain (name to
    /// description) and the application's credentials, then registers the module's version. Null
    /// lists count as empty; a null title goes out as a JSON null, a null name or description as
    /// the empty text. The credentials are passed on and not kept.
    /// </summary>
    void Start(IReadOnlyList<string?>? protocolTitles, IReadOnlyDictionary<string, string>? permissionInfos, string? appId, string? appKey);

    /// <summary>Asks the native side for the consent state again.</summary>
    void CheckAuth();

    /// <summary>Called with whether consent was given (status "1") and whether the channel's own privacy terms apply.</summary>
    Action<bool, bool>? QZPRAuthCallback { get; set; }
}
