namespace Mirvo.Sdk;

/// <summary>The privacy module: its requests go out with the module name "QZPrivacy".</summary>
internal sealed class QZPrivacy : IQZPrivacy
{
    private const string ModuleName = "QZPrivacy";

    private Action<bool, bool>? authCallback;

    public Action<bool, bool>? QZPRAuthCallback { get => authCallback; set => authCallback = value; }

    public void Start(IReadOnlyList<string?>? protocolTitles, IReadOnlyDictionary<string, string>? permissionInfos, string? appId, string? appKey)
    {
        // Wrapping a list gives an array even when it is empty, where a fresh value would write "null".
        var titles = new QZSDKJsonData(new List<string?>(protocolTitles ?? []));
        var permissions = new QZSDKJsonData(new List<QZSDKJsonData>());
        if (permissionInfos is not null)
        {
            foreach (KeyValuePair<string, string> entry in permissionInfos)
            {
                var permission = new QZSDKJsonData();
                permission["type"] = entry.Key ?? string.Empty;
                permission["desc"] = entry.Value ?? string.Empty;
                permissions.Add(permission);
            }
        }
        var data = new QZSDKJsonData();
        data["protocolTitles"] = titles;
        data["permissionInfos"] = permissions;
        data["appid"] = appId;
        data["appKey"] = appKey;
        PlatformUtil.CallFunc_Init(ModuleName, "start", data);
        PlatformUtil.RegistModule("QZPrivacy_Bridge_Version", ModuleName, "registVersion", "privacy");
    }

    public void CheckAuth() => PlatformUtil.CallFunc(ModuleName, "checkAuth", null);
}
