using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Platform;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Rendering;

/// <summary>
/// What the window shows on OpenGL when the present draws the engine's curve itself: the same
/// picture as the curve drawn into the camera colour before an ordinary present.
/// </summary>
[Collection(OpenGlCollection.Name)]
public sealed class GlPresentTests(OffscreenGl gl)
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void The_curve_drawn_by_the_present_shows_what_the_curve_before_the_present_shows(float renderScale)
    {
        (byte[] folded, byte[] apart) = gl.Run(window => (Window(window, renderScale, passAfter: false), Window(window, renderScale, passAfter: true)));

        int worst = 0, at = 0;
        for (int i = 0; i < folded.Length; i++)
        {
            int difference = Math.Abs(folded[i] - apart[i]);
            if (difference > worst)
                (worst, at) = (difference, i / 4);
        }
        Assert.True(worst <= 2, $"The window differs by {worst} at ({at % OffscreenGl.Width}, {at / OffscreenGl.Width}) from the top left.");
    }

    /// <summary>
    /// A bright cube far above what the curve keeps, on black: where the camera colour is stretched
    /// to the window, the edge shows whether the stretch came before the curve or after it.
    /// </summary>
    private static byte[] Window(SdlGlWindow window, float renderScale, bool passAfter)
    {
        using var run = RenderScene.OnGl(window, RenderSceneContent.Empty);
        Camera camera = run.AddCamera("Camera", new Vector3(0.3f, 0.2f, -3));
        camera.Clear = CameraClear.Color;
        camera.Background = Color.Black;
        Material bright = run.World.CreateEngineMaterial("Mirvo/Unlit")!;
        bright.SetColor("_Color", new Color(40f, 20f, 8f));
        var cube = new SceneObject("Cube", run.Engine);
        cube.Transform.SetLocalEulerAngles(new Vector3(20, 35, 0));
        MeshDrawer drawer = cube.AddComponent<MeshDrawer>();
        drawer.Mesh = BuiltinMeshes.Cube;
        drawer.Material = bright;
        if (passAfter)
            run.InstallPasses(new CallbackPass("After", PipelineEvent.AfterRendering));
        run.Pipeline.RenderScale = renderScale;
        run.RenderFrame();
        Assert.Empty(run.Log.Texts);
        return window.ReadBackBuffer(out _, out _);
    }
}
