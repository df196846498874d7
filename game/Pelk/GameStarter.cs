/*
 * Builds the demo scene in code: a root object whose three children carry the title, a hint line
 * and the SDK login, each drawn in its own strip of DemoLayout.
 */
using Mirvo.Boot;
using Mirvo.Engine.Gui;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Scene;
using Tamsel;

/// <summary>The demo game's entry, called once by the boot component's start chain.</summary>
public static class GameStarter
{
    public static void StartGame()
    {
        Log.D("Demo game: debug line");
        Log.I("Demo game: GameStarter.StartGame");
        Log.W("Demo game: warning line");
        Log.E("Demo game: error line (shown to prove the level)");

        // With no Boot instance the call is skipped and the scene is still built.
        Boot.Instance?.OnStartGame();

        var scene = new SceneObject("DemoScene");
        var banner = new SceneObject("Banner");
        banner.Transform.SetParent(scene.Transform);
        banner.AddComponent<DemoBanner>();

        var hint = new SceneObject("Hint");
        hint.Transform.SetParent(scene.Transform);
        TextLabel label = hint.AddComponent<TextLabel>();
        label.Text = "Loaded from the code package: Tamsel + Pelk";
        // This strip is 36 pixels high (140 - 104), with 8 pixels free to the title above and the
        // status below.
        label.Rect = DemoLayout.Hint;
        label.Style = new GuiStyle { Alignment = TextAnchor.MiddleCenter, FontSize = 22, TextColor = new Color(0.8f, 0.8f, 0.8f, 1f) };

        var sdk = new SceneObject("SdkDemo");
        sdk.Transform.SetParent(scene.Transform);
        // The component runs start, consent and login through its own callbacks and shows the
        // outcome itself; nothing here reads a result.
        sdk.AddComponent<Pelk.SdkDemo>();
    }
}
