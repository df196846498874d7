/*
 * Checks a screen-space reflection of a red cube over a floor, both in the reflection texture and
 * in the final image. The test mirrors the cube's centre in the floor plane, projects that point
 * to the screen, and expects red there. A capture pass copies the texture and its size during the
 * frame, since its resolution need not match the window's. ScreenUV and Texel turn world points
 * into texels, independently of the feature under test.
 */
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

[Collection(OpenGlCollection.Name)]
public sealed class GlMobileSSPRTests(OffscreenGl gl)
{
    /// <summary>
    /// Places the floor and also serves as the mirror plane in the expected position, so both move
    /// together.
    /// </summary>
    private const float PlaneHeight = 0.01f;
    private static readonly Vector3 CubeCentre = new(0f, 1f, 0f);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cube_above_the_floor_shows_mirrored_in_the_reflection_target_and_on_the_floor(bool singlePass)
    {
        (float[] reflection, int width, int height, byte[] floorPixel, Vector2 mirrored, Vector2 source, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene run = RenderScene.OnGl(window, RenderSceneContent.Empty);
            Camera camera = run.AddCamera("Camera", new Vector3(0f, 2f, -5f), postProcessing: false);
            camera.Transform.SetLocalEulerAngles(new Vector3(20f, 0f, 0f));
            camera.Clear = CameraClear.Color;
            camera.Background = Color.Black;
            var red = new Material(run.World.Shaders.Find("Mirvo/Unlit")!);
            red.SetColor("_Color", new Color(1f, 0f, 0f));
            run.AddObject("Cube", BuiltinMeshes.Cube, red, CubeCentre).Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
            var floor = new Material(run.World.Shaders.Find("Mirvo/ReflectiveFloor")!);
            // A black floor with full reflectivity has no colour of its own, so red on it can only
            // come from the reflection.
            floor.SetColor("_Color", Color.Black);
            floor.SetFloat("_Reflectivity", 1f);
            run.AddObject("Floor", BuiltinMeshes.Plane, floor, new Vector3(0f, PlaneHeight, 0f));
            var feature = new MobileSSPRRendererFeature();
            // The theory runs the feature with this setting on and off, and both must pass the
            // same checks.
            feature.Settings.EnablePerPlatformAutoSafeGuard = singlePass;
            float[] read = [];
            TargetDesc desc = default;
            var capture = new CallbackPass("Capture", PipelineEvent.AfterTransparents, (context, _) =>
            {
                var target = (TargetTexture)context.World.Globals.GetTexture(ShaderIds.Get("_MobileSSPR_ColorRT"))!;
                // The descriptor is kept along with the pixels because the flat array cannot be
                // indexed without its width.
                desc = target.Desc;
                read = run.Gl.ReadColor(target);
            });
            run.Install(feature, new PassFeature(capture));
            run.RenderFrame();
            Matrix4x4 viewProjection = camera.WorldToView * camera.Projection;
            // Mirroring a height y in the plane gives 2 * plane - y, here 0.02 - 1 = -0.98; x and
            // z stay the same.
            Vector2 below = ScreenUV(new Vector3(CubeCentre.X, 2f * PlaneHeight - CubeCentre.Y, CubeCentre.Z), viewProjection);
            byte[] pixel = run.Pixel((int)(below.X * OffscreenGl.Width), (int)(below.Y * OffscreenGl.Height));
            return (read, desc.Width, desc.Height, pixel, below, ScreenUV(CubeCentre, viewProjection), run.Log.Texts);
        });

        Assert.Empty(log);
        float[] atMirror = Texel(reflection, width, height, mirrored);
        Assert.True(atMirror[0] > 0.6f && atMirror[1] < 0.05f && atMirror[2] < 0.05f && atMirror[3] > 0.6f, $"reflection below the cube is {string.Join(", ", atMirror)}");
        // Where the cube itself appears on screen the texture must hold almost no red, which rules
        // out a plain copy of the camera image.
        Assert.True(Texel(reflection, width, height, source)[0] < 0.05f, "the cube's own place reflects no red");
        Assert.True(floorPixel[0] > 150 && floorPixel[1] < 30 && floorPixel[2] < 30, $"floor pixel below the cube is {string.Join(", ", floorPixel)}");
    }

    /// <summary>
    /// Projects a world point, divides by w and maps -1..1 to 0..1 with v upwards. The point has to
    /// lie in front of the camera; w is not checked.
    /// </summary>
    private static Vector2 ScreenUV(Vector3 world, in Matrix4x4 viewProjection)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        return new Vector2(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f);
    }

    private static float[] Texel(float[] rgba, int width, int height, Vector2 uv)
    {
        // Both coordinates must be at least 0 and below 1, because 1 would index past the row or
        // the array. In a 128 by 128 texture, (0.5, 0.25) gives (32 * 128 + 64) * 4 = 16640.
        int offset = ((int)(uv.Y * height) * width + (int)(uv.X * width)) * 4;
        return rgba[offset..(offset + 4)];
    }
}
