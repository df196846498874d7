using Mirvo.Engine.Scene;

namespace Mirvo.Sdk;

/// <summary>The receiver component on "QZPrivacyBridgeCallback". Unlike the combine module, consent is status "1".</summary>
internal sealed class QZPrivacyBridgeCallback : Component
{
    private const string Granted = "1";

    private void QZPRAuthCallback(string infoJson) =>
        AnswerEnvelope.Receive(this, nameof(QZPRAuthCallback), infoJson, answer =>
        {
            string status = AnswerEnvelope.Text(answer, "status");
            Action<bool, bool>? callback = QZPrivacyBridge.Of(Engine)?.QZPRAuthCallback;
            if (callback is null)
                return null;
            bool granted = status == Granted;
            // A boolean true reads "True" here, not "1": the native side sends the text.
            bool useChannelPrivacy = AnswerEnvelope.Text(AnswerEnvelope.Data(answer), "use_channel_privacy") == Granted;
            return () => callback(granted, useChannelPrivacy);
        });
}
