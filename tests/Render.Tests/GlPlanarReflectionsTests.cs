/*
 * Tests planar reflections by placing a red box above a water plane whose shader shows nothing but
 * the reflection texture. After two frames it reads three window pixels: the box, its mirrored
 * position and a stretch of water with nothing above it. PixelAt finds each pixel by projecting a
 * world point through the main camera, so the expected places follow from geometry instead of
 * fixed coordinates. AssertNear then compares them with the box colour or the background.
 */
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

[Collection(OpenGlCollection.Name)]
public sealed class GlPlanarReflectionsTests(OffscreenGl gl)
{
    /// <summary>
    /// The fragment stage samples the reflection texture at the fragment's own screen position,
    /// without lighting or tint, so a water pixel equals the reflection texel at the same place.
    /// This needs the reflection to be rendered with a view that lines up with the main camera's.
    /// </summary>
    private const string MirrorShader = """
        shader "Test/Mirror"
        pass "StandardForward"
          tags LightMode=StandardForward
          vertex
        void main() { gl_Position = _WorldToClip * (_ObjectToWorld * vec4(in_Position, 1.0)); }
          end
          fragment
        uniform sampler2D _PlanarReflectionTexture;
        void main() { out_Color = vec4(texture(_PlanarReflectionTexture, gl_FragCoord.xy * _TargetPixels.zw).rgb, 1.0); }
          end
        """;

    /// <summary>
    /// Differs from the red box in every channel, so a reflection of empty space cannot be taken
    /// for the box.
    /// </summary>
    private static readonly Color Background = new(0.1f, 0.2f, 0.6f);

    [Fact]
    public void A_plane_shows_a_coloured_cube_above_it_at_the_mirrored_position()
    {
        (byte[] cube, byte[] reflection, byte[] emptyWater, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            run.Pipeline.SetRenderers([new Renderer("main"), new Renderer("interface"), new Renderer("reflection")]);
            Camera camera = run.AddCamera("Main Camera", new Vector3(0, 1.2f, -3), main: true, postProcessing: false);
            camera.Transform.SetLocalEulerAngles(new Vector3(25, 0, 0));
            camera.Clear = CameraClear.Color;
            camera.Background = Background;
            Material mirror = new(run.World.Shaders.Parse("Mirror.shader", MirrorShader)!);
            Material red = new(run.World.Shaders.Find("Mirvo/Unlit")!);
            red.SetColor("_Color", new Color(1, 0, 0));
            MeshDrawer water = run.AddObject("Water", BuiltinMeshes.Plane, mirror, Vector3.Zero);
            water.Transform.LocalScale = new Vector3(0.5f, 1, 0.5f);
            MeshDrawer box = run.AddObject("Box", BuiltinMeshes.Cube, red, new Vector3(0, 0.6f, 0.5f));
            // The box spans heights 0.4 to 0.8 and so stays clear of the water, which leaves its
            // image separate from its reflection. Mirrored in the plane at 0.07, its centre at 0.6
            // goes to 0.14 - 0.6 = -0.46.
            box.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
            // The component sits on the water object and also has that object as its target, so
            // the plane it mirrors in is the water's own.
            PlanarReflections reflections = water.SceneObject.AddComponent<PlanarReflections>();
            reflections.target = water.SceneObject;
            // At full resolution a reflection texel matches a window pixel, and scaling does not
            // blur the edges of the small box.
            reflections.m_settings.m_ResolutionMultiplier = PlanarReflections.ResolutionMulltiplier.Full;
            run.RenderFrame(2);
            // The reflection plane lies at the clip-plane offset above the water: 0.07.
            return (PixelAt(run, camera, new Vector3(0, 0.6f, 0.5f)), PixelAt(run, camera, new Vector3(0, 0.14f - 0.6f, 0.5f)),
                PixelAt(run, camera, new Vector3(1.8f, 0, -1.5f)), run.Log.Texts);
        });

        Assert.Empty(log);
        AssertNear(new Color(1, 0, 0), cube);
        AssertNear(new Color(1, 0, 0), reflection);
        // Nothing stands above this point of the water, so its reflection has to show the camera's
        // background colour.
        AssertNear(Background, emptyWater);
    }

    /// <summary>
    /// Compares red, green and blue after encoding the expected colour to bytes. At the ends of the
    /// scale the range runs past what a byte can hold, so 1 effectively means 252 to 255 and 0
    /// means 0 to 3.
    /// </summary>
    private static void AssertNear(Color expected, byte[] pixel)
    {
        // The reflection passes through an 11-11-10 float texture: a step or two of the encoded byte.
        Assert.InRange(pixel[0], Srgb.ToByte(expected.R) - 3, Srgb.ToByte(expected.R) + 3);
        Assert.InRange(pixel[1], Srgb.ToByte(expected.G) - 3, Srgb.ToByte(expected.G) + 3);
        Assert.InRange(pixel[2], Srgb.ToByte(expected.B) - 3, Srgb.ToByte(expected.B) + 3);
    }

    /// <summary>The window pixel where <paramref name="camera"/> sees <paramref name="world"/>.</summary>
    private static byte[] PixelAt(RenderScene run, Camera camera, Vector3 world)
    {
        // Row-vector order: the world point goes to view space first and then through the
        // projection. Dividing by w and mapping -1..1 to 0..1 gives the window position, with rows
        // counted from the bottom. The point must be in front of the camera and inside the view,
        // since nothing is clamped.
        Vector4 clip = Vector4.Transform(new Vector4(world, 1), camera.WorldToView * camera.Projection);
        int x = (int)((clip.X / clip.W * 0.5f + 0.5f) * OffscreenGl.Width);
        int y = (int)((clip.Y / clip.W * 0.5f + 0.5f) * OffscreenGl.Height);
        return run.Pixel(x, y);
    }
}
