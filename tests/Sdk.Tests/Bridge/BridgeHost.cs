using Mirvo.Engine.Logging;
using Mirvo.Engine.Native;
using Mirvo.Tests.Shared;

namespace Mirvo.Sdk.Tests.Bridge;

/// <summary>A headless engine with a scripted stand-in for the native SDK, and helpers to answer the modules' receivers.</summary>
internal sealed class BridgeHost
{
    public BridgeHost(string? contentRoot = null, bool scripted = true)
    {
        Host = new HeadlessEngine(contentRoot);
        Sdk = scripted ? DesktopSdk.InstallScripted(Host.Engine) : DesktopSdk.Install(Host.Engine);
    }

    public HeadlessEngine Host { get; }
    public DesktopSdk Sdk { get; }

    /// <summary>The calls the stand-in received, as "Method(arg, arg, …)".</summary>
    public IReadOnlyList<string> Calls => Sdk.Calls.Select(c => c.ToString()).ToArray();

    public IReadOnlyList<LogEntry> Errors => Host.Log.Entries.Where(e => e.Kind is LogKind.Error or LogKind.Exception).ToArray();

    public void AnswerCombine(string method, string json) => Answer("QZCombineBridgeCallback", method, json);

    public void AnswerPrivacy(string json) => Answer("QZPrivacyBridgeCallback", "QZPRAuthCallback", json);

    private void Answer(string receiver, string method, string json)
    {
        Host.Engine.NativeMessages.Send(receiver, method, json);
        Host.Run();
    }
}
