using Mirvo.Engine.Gui;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Scene;
using Mirvo.Sdk;
using Tamsel;

namespace Pelk;

/// <summary>
/// Brings the platform SDK up as the game does: start the combine module, ask for privacy consent,
/// log in, and show the outcome on screen. Only the public SDK types are used, as a game module
/// would. The label shows the account id, never the token or the codes.
/// </summary>
public sealed class SdkDemo : Component
{
    private static readonly GuiStyle LabelStyle = new() { Alignment = TextAnchor.MiddleCenter, FontSize = 28, TextColor = Color.White };

    /// <summary>What the label shows.</summary>
    public string Status { get; private set; } = "Starting the SDK…";

    /// <summary>The logged-in account's id, once the login succeeded.</summary>
    public string? AccountId { get; private set; }

    protected override void OnStarted()
    {
        IQZCombine combine = QZCombineBridge.Instance;
        IQZPrivacy privacy = QZPrivacyBridge.Instance;
        combine.QZCombineInitCallback = started =>
        {
            if (!started)
            {
                Status = "The SDK did not start";
                return;
            }
            Status = "Asking for privacy consent…";
            privacy.Start(["User Agreement", "Privacy Policy"], new Dictionary<string, string> { ["android.permission.INTERNET"] = "To reach the game servers" }, "100861", "demo-app-key");
        };
        privacy.QZPRAuthCallback = (granted, _) =>
        {
            if (!granted)
            {
                Status = "Privacy consent declined";
                return;
            }
            Status = "Logging in…";
            combine.DoLogin();
        };
        combine.QZCombineLoginCallback = new QZCombineLoginCallback(
            info =>
            {
                AccountId = info.openId;
                Status = "Logged in: account " + info.openId;
            },
            _ => Status = "Login cancelled",
            info => Status = $"Login failed (status {info.status})");
        combine.DoInit("0.1.2");
    }

    protected override void OnGui() => ImmediateGui.Label(DemoLayout.Status, Status, LabelStyle);
}
