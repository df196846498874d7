using Mirvo.Engine.Native;
using Mirvo.Engine.Resources;

namespace Mirvo.Sdk;

/// <summary>
/// The one door to the native platform SDK: static calls of the Java class
/// "com.kelvo.bridge.QZSDKBridge", module version registration, and the permission-rationale query.
/// <para>
/// The class is bound on the first call, not when this type is first touched, so a failed bind
/// reaches that caller as a <see cref="JavaException"/> and the next call tries again. A failure of a
/// Java call reaches the caller of the module operation; nothing here retries or catches it.
/// </para>
/// </summary>
public static class PlatformUtil
{
    private const string platform = "Android";
    private const string BridgeClassName = "com.kelvo.bridge.QZSDKBridge";
    private const string CallEntry = "QZSDKBridgeCallFunc";
    private const string InitEntry = "QZSDKBridgeDoInit";
    private const string RationaleQuery = "shouldShowRequestPermissionRationale";

    private static JavaClass? jc;

    /// <summary>The platform the bridge talks to: "Android".</summary>
    public static string PLATFORM => platform;

    private static JavaClass Bridge => jc ??= JavaClass.Bind(BridgeClassName);

    /// <summary>Whether the device would explain why it asks for <paramref name="permission"/> again.</summary>
    public static bool ShouldShowRequestPermissionRationaleForAndroid(string permission) =>
        Bridge.CallStaticBoolean(RationaleQuery, permission);

    /// <summary>Sends a request through the call entry and returns the native side's text.</summary>
    internal static string? CallFunc(string sdkName, string funcName, QZSDKJsonData? info) => CallFunc_Android(sdkName, funcName, info);

    /// <summary>The call entry: module name, function name and the data's JSON text, in that order.</summary>
    internal static string? CallFunc_Android(string sdkName, string funcName, QZSDKJsonData? info) =>
        Bridge.CallStaticString(CallEntry, sdkName, funcName, DataText(info));

    /// <summary>The path of the other platform: no native call, the empty text.</summary>
    internal static string CallFunc_IOS(string sdkName, string funcName, QZSDKJsonData? info)
    {
        // The text is still made, so a request that cannot be written fails alike on both paths.
        _ = DataText(info);
        return string.Empty;
    }

    /// <summary>The init entry: module name and the data's JSON text; <paramref name="funcName"/> does not reach the native side.</summary>
    internal static void CallFunc_Init(string sdkName, string funcName, QZSDKJsonData? info)
    {
        Bridge.CallStatic(InitEntry, sdkName, DataText(info));
    }

    /// <summary>
    /// Registers a module's version with the native side: "module", "version" and "language" from
    /// the built-in resource <paramref name="versionPath"/>, each replaced by its default when the
    /// resource, its JSON object or the member is missing, empty or a JSON null.
    /// </summary>
    internal static void RegistModule(string versionPath, string sdkName, string registFunc, string defaultModuleName)
    {
        QZSDKJsonData? record = ReadVersionRecord(versionPath);
        string? module = MemberText(record, "module");
        string? version = MemberText(record, "version");
        string? language = MemberText(record, "language");
        var data = new QZSDKJsonData();
        data["module"] = string.IsNullOrEmpty(module) ? defaultModuleName : module;
        data["version"] = string.IsNullOrEmpty(version) ? "Version Error" : version;
        data["language"] = string.IsNullOrEmpty(language) ? "Tarnel(Mirvo)" : language;
        CallFunc(sdkName, registFunc, data);
    }

    private static string DataText(QZSDKJsonData? info) => info is null ? string.Empty : info.ToJson();

    private static QZSDKJsonData? ReadVersionRecord(string versionPath)
    {
        string? text = BuiltinResources.LoadFromCurrent<TextResource>(versionPath)?.Text;
        try
        {
            QZSDKJsonData? record = QZSDKJsonMapper.ToObject(text);
            return AnswerEnvelope.IsObject(record) ? record : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static string? MemberText(QZSDKJsonData? record, string name) =>
        record is not null && record.Contains(name) ? record[name]?.ToString() : null;
}
