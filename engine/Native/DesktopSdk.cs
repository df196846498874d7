using System.Globalization;

namespace Mirvo.Engine.Native;

/// <summary>
/// The desktop stand-in for the publisher's native platform SDK, registered as the Java class
/// <see cref="ClassName"/>.
/// <para>
/// Queries return their text at once. Requests are acknowledged with the empty text, and their
/// answer envelope ("status", "message", "data") is sent as a native message to the module's
/// receiver object on a later frame: "QZCombineBridgeCallback" for the module "QZCombine",
/// "QZPrivacyBridgeCallback" for "QZPrivacy". Real-name and bind answers come unasked, through
/// <see cref="SendRealName"/> and <see cref="SendBind"/>.
/// </para>
/// <para>
/// In scripted mode (<see cref="InstallScripted"/>) nothing answers by itself: each request sends
/// the envelopes set with <see cref="Script"/> for its module and function, each query returns the
/// text set with <see cref="ScriptResult"/> (the empty text otherwise), and every call is kept in
/// <see cref="Calls"/>. Log lines name modules, functions and receiver methods only, never request
/// data or answers, which carry tokens, codes and the app key.
/// </para>
/// </summary>
public sealed class DesktopSdk : IJavaStaticMethods
{
    /// <summary>The Java class the stand-in is registered as.</summary>
    public const string ClassName = "com.kelvo.bridge.QZSDKBridge";

    /// <summary>The call entry: module name, function name, JSON text of the request data; returns a text.</summary>
    public const string CallEntry = "QZSDKBridgeCallFunc";

    /// <summary>The init entry: module name, JSON text of the start data; returns nothing.</summary>
    public const string InitEntry = "QZSDKBridgeDoInit";

    /// <summary>The permission-rationale query: permission name; returns a boolean.</summary>
    public const string RationaleQuery = "shouldShowRequestPermissionRationale";

    private const string CombineModule = "QZCombine";
    private const string PrivacyModule = "QZPrivacy";
    private const string CombineReceiver = "QZCombineBridgeCallback";
    private const string PrivacyReceiver = "QZPrivacyBridgeCallback";
    private const string LogPrefix = "[Desktop SDK] ";

    // Where each request's answer goes; requests missing here answer nothing but their return text.
    private static readonly Dictionary<(string Module, string Function), (string Receiver, string Method)> AnswerRoutes = new()
    {
        [(CombineModule, InitEntry)] = (CombineReceiver, "QZCombineInitCallback"),
        [(CombineModule, "doLogin")] = (CombineReceiver, "QZCombineLoginCallback"),
        [(CombineModule, "doSwitchAccount")] = (CombineReceiver, "QZCombineLoginCallback"),
        [(CombineModule, "doLogout")] = (CombineReceiver, "QZCombineLogoutCallback"),
        [(CombineModule, "doPay")] = (CombineReceiver, "QZCombinePayCallback"),
        [(CombineModule, "doExitGame")] = (CombineReceiver, "QZCombineExitGameCallback"),
        [(CombineModule, "queryLocalProducts")] = (CombineReceiver, "QZCombineQueryLocalProductsCallback"),
        [(PrivacyModule, InitEntry)] = (PrivacyReceiver, "QZPRAuthCallback"),
        [(PrivacyModule, "checkAuth")] = (PrivacyReceiver, "QZPRAuthCallback"),
    };

    // Requests that are acknowledged without an answer message.
    private static readonly HashSet<(string Module, string Function)> SilentRequests =
    [
        (CombineModule, "doUserCenter"),
        (CombineModule, "doCollectInfo"),
        (CombineModule, "registVersion"),
        (PrivacyModule, "registVersion"),
    ];

    private readonly Engine _engine;
    private readonly DesktopSdkAnswers _answers = new();
    private readonly Dictionary<(string Module, string Function), string[]> _scriptedAnswers = [];
    private readonly Dictionary<(string Module, string Function), string?> _scriptedResults = [];
    private readonly List<JavaCall> _calls = [];

    private DesktopSdk(Engine engine, bool scripted)
    {
        _engine = engine;
        IsScripted = scripted;
    }

    /// <summary>True when answers come only from <see cref="Script"/> and calls are recorded.</summary>
    public bool IsScripted { get; }

    /// <summary>
    /// Frames an answer waits in the engine's task phase before it is sent; it is then delivered in
    /// the next frame's native-message phase. 0 sends at once, so the answer still arrives on the
    /// frame after the call.
    /// </summary>
    public int AnswerDelayFrames { get; set; } = 1;

    /// <summary>Every call made so far, in order (scripted mode only; empty otherwise).</summary>
    public IReadOnlyList<JavaCall> Calls => _calls;

    /// <summary>Registers an answering stand-in as <see cref="ClassName"/> in <paramref name="engine"/>'s Java environment.</summary>
    public static DesktopSdk Install(Engine engine) => Install(engine, scripted: false);

    /// <summary>Registers a scripted stand-in for tests (see the class summary).</summary>
    public static DesktopSdk InstallScripted(Engine engine) => Install(engine, scripted: true);

    /// <summary>
    /// Sets the envelopes a request sends, in order, each time it is called (none: the request is
    /// answered with nothing). <paramref name="function"/> is the function name, or
    /// <see cref="InitEntry"/> for a module's start through the init entry.
    /// </summary>
    public void Script(string module, string function, params string[] envelopes)
    {
        ArgumentNullException.ThrowIfNull(envelopes);
        if (!AnswerRoutes.ContainsKey((module, function)))
            throw new ArgumentException($"{module}.{function} is not a request that gets an answer message.", nameof(function));
        _scriptedAnswers[(module, function)] = envelopes;
    }

    /// <summary>Sets the text the call entry returns for <paramref name="module"/> and <paramref name="function"/> (null included).</summary>
    public void ScriptResult(string module, string function, string? text) => _scriptedResults[(module, function)] = text;

    /// <summary>Sends an unasked real-name answer: status "0" with birthday and age, or "13001" with play times.</summary>
    public void SendRealName(bool realNamed) =>
        Send(CombineReceiver, "QZCombineRealNameCallback", DesktopSdkAnswers.RealName(realNamed));

    /// <summary>Sends an unasked bind answer: status "0" when bound, "1" otherwise.</summary>
    public void SendBind(bool bound) => Send(CombineReceiver, "QZCombineBindCallback", DesktopSdkAnswers.Bind(bound));

    /// <summary>Sends <paramref name="text"/> to <paramref name="method"/> on the receiver object <paramref name="receiver"/>, after the answer delay.</summary>
    public void Send(string receiver, string method, string text)
    {
        _engine.Log.Plain(LogPrefix + "answer for " + receiver + "." + method);
        SendAfter(AnswerDelayFrames, receiver, method, text);
    }

    /// <inheritdoc />
    public object? CallStatic(string method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string?[] texts = Texts(args);
        if (IsScripted)
            _calls.Add(new JavaCall(method, texts));
        return method switch
        {
            CallEntry when Takes(method, texts, 3) => CallFunc(texts[0], texts[1], texts[2]),
            InitEntry when Takes(method, texts, 2) => DoInit(texts[0]),
            // The desktop asks for no permissions, so there is never a refusal to explain.
            RationaleQuery when Takes(method, texts, 1) => false,
            _ => throw new JavaException($"Java class '{ClassName}' has no static method '{method}'."),
        };
    }

    private static DesktopSdk Install(Engine engine, bool scripted)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var sdk = new DesktopSdk(engine, scripted);
        JavaEnvironment.Of(engine).Register(ClassName, sdk);
        return sdk;
    }

    private string CallFunc(string? module, string? function, string? data)
    {
        module ??= string.Empty;
        function ??= string.Empty;
        _engine.Log.Plain(LogPrefix + module + "." + function);
        if (IsScripted)
        {
            SendScripted(module, function);
            return _scriptedResults.TryGetValue((module, function), out string? scripted) ? scripted ?? string.Empty : string.Empty;
        }
        if (module == CombineModule && _answers.Query(function) is { } text)
            return text;
        string? answer = (module, function) switch
        {
            (CombineModule, "doLogin") => _answers.Login(newAccount: false),
            (CombineModule, "doSwitchAccount") => _answers.Login(newAccount: true),
            (CombineModule, "doLogout") => _answers.Logout(),
            (CombineModule, "doPay") => _answers.Pay(DesktopSdkAnswers.ReadRequest(data)),
            (CombineModule, "doExitGame") => _answers.ExitGame(),
            (CombineModule, "queryLocalProducts") => _answers.LocalProducts(DesktopSdkAnswers.ReadRequest(data)),
            (PrivacyModule, "checkAuth") => DesktopSdkAnswers.PrivacyConsent(),
            _ => null,
        };
        if (answer is not null)
            SendRouted(module, function, answer);
        else if (!SilentRequests.Contains((module, function)))
            _engine.Log.Warning(LogPrefix + "unknown function " + module + "." + function + "; answered with nothing.");
        return string.Empty;
    }

    private object? DoInit(string? module)
    {
        module ??= string.Empty;
        _engine.Log.Plain(LogPrefix + module + " start");
        if (IsScripted)
        {
            SendScripted(module, InitEntry);
            return null;
        }
        string? answer = module switch
        {
            CombineModule => _answers.Init(),
            PrivacyModule => DesktopSdkAnswers.PrivacyConsent(),
            _ => null,
        };
        if (answer is null)
            _engine.Log.Warning(LogPrefix + "unknown module " + module + "; start answered with nothing.");
        else
            SendRouted(module, InitEntry, answer);
        return null;
    }

    private void SendScripted(string module, string function)
    {
        if (!_scriptedAnswers.TryGetValue((module, function), out string[]? envelopes))
            return;
        (string receiver, string method) = AnswerRoutes[(module, function)];
        for (int i = 0; i < envelopes.Length; i++)
            Send(receiver, method, envelopes[i]);
    }

    private void SendRouted(string module, string function, string answer)
    {
        (string receiver, string method) = AnswerRoutes[(module, function)];
        Send(receiver, method, answer);
    }

    private void SendAfter(int frames, string receiver, string method, string text)
    {
        if (frames <= 0)
        {
            _engine.NativeMessages.Send(receiver, method, text);
            return;
        }
        // Each task phase runs only what was posted before it, so one post waits one frame.
        _engine.Tasks.Post(_ => SendAfter(frames - 1, receiver, method, text), null);
    }

    private static string?[] Texts(object?[] args)
    {
        var texts = new string?[args.Length];
        for (int i = 0; i < args.Length; i++)
            texts[i] = args[i] is null ? null : Convert.ToString(args[i], CultureInfo.InvariantCulture);
        return texts;
    }

    private static bool Takes(string method, string?[] args, int expected) =>
        args.Length == expected
            ? true
            : throw new JavaException($"Java method '{ClassName}.{method}' takes {expected} arguments, not {args.Length}.");
}
