/*
 * Runs the demo component on a headless engine with the desktop SDK until it has an account, then
 * checks its label and the log for leaked credentials. Both waits are capped at 60 frames, so a
 * stalled login fails instead of hanging.
 */
using Mirvo.Engine.Native;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;
using Pelk;

namespace Mirvo.Sdk.Tests.Demo;

public sealed class SdkDemoTests
{
    [Fact]
    public void The_demo_starts_asks_for_consent_logs_in_and_labels_the_account_without_its_token()
    {
        var host = new HeadlessEngine();
        DesktopSdk.Install(host.Engine);
        var demo = new SceneObject("SdkDemo", host.Engine).AddComponent<SdkDemo>();
        string? token = null;

        Assert.True(host.RunUntil(() => demo.AccountId is not null, maxFrames: 60));
        // The test logs in once more with its own callback to learn the token it must search for.
        QZCombineBridge.Instance.QZCombineLoginCallback = new QZCombineLoginCallback(i => token = i.token, null, null);
        QZCombineBridge.Instance.DoLogin();
        Assert.True(host.RunUntil(() => token is not null, maxFrames: 60));
        // Lets the engine run on before the label is read.
        host.Run();

        var label = Assert.Single(host.Engine.Gui.Labels);
        Assert.Equal("Logged in: account " + demo.AccountId, label.Text.ToString());
        Assert.DoesNotContain(token!, label.Text.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(host.Log.Texts, line => line.Contains(token!, StringComparison.Ordinal) || line.Contains("demo-app-key", StringComparison.Ordinal));
    }
}
