/*
 * Tests passes that write helper textures, namely a glow mask, depth with normals and transparent
 * depth, and the blooms built on tagged objects. A helper texture is read by a callback pass
 * placed at a later point of the same frame, which looks it up by its global name and stores the
 * floats in a captured local. The bloom test compares window pixels from three separate scenes
 * instead. Start and Texel supply the common camera and the read-back indexing.
 */
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Platform;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

[Collection(OpenGlCollection.Name)]
public sealed class GlMaskAndBloomTests(OffscreenGl gl)
{
    /// <summary>
    /// Used for both width and height in the index arithmetic, so the offscreen window has to be
    /// square.
    /// </summary>
    private const int Size = OffscreenGl.Width;

    [Fact]
    public void The_battle_mask_holds_the_glow_of_the_visible_tagged_object_and_black_elsewhere()
    {
        (float[] mask, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene run = Start(window);
            Material orb = run.World.FindMaterial("BloomOrb")!;
            run.AddObject("Seen", BuiltinMeshes.Sphere, orb, new Vector3(-1, 0, 0));
            // This sphere stands behind the wall added next: at a depth of 7 it projects to column
            // 166, which the wall's front face covers.
            run.AddObject("Hidden", BuiltinMeshes.Sphere, orb, new Vector3(1.2f, 0, 2));
            run.AddObject("Wall", BuiltinMeshes.Cube, run.World.FindMaterial("RedBox"), new Vector3(1.2f, 0, 0)).Transform.LocalScale = new Vector3(1.5f);
            float[] read = [];
            // The texture is fetched inside the callback, not while the scene is being built,
            // because the global is only filled once the frame runs.
            var reader = new CallbackPass("Read mask", PipelineEvent.BeforeTransparents, (_, _) => read = run.Gl.ReadColor(Temporary(run, "_TransparentMask")));
            // A layer mask of -1 has every bit set, so no object is left out by its layer.
            run.Install(new MultiRTRenderFeature { layerMask = -1 }, new PassFeature(reader));
            run.RenderFrame();
            return (read, run.Log.Texts);
        });

        Assert.Empty(log);
        // Column 84 is the centre of the visible sphere: x = -1 at a depth of 5 lands 44 pixels
        // left of 128. The other three points are the hidden sphere, bare wall and empty
        // background, and must match the black value with alpha 1 exactly.
        Assert.Equal(new Vector4(1.6f, 0.55f, 0.12f, 0f), Texel(mask, 84, 128), new Near(0.01f));
        Assert.Equal(new Vector4(0, 0, 0, 1), Texel(mask, 166, 128));
        Assert.Equal(new Vector4(0, 0, 0, 1), Texel(mask, 200, 150));
        Assert.Equal(new Vector4(0, 0, 0, 1), Texel(mask, 5, 5));
    }

    [Theory]
    [InlineData("mask", "BloomOrb")]
    [InlineData("single", "BloomGem")]
    public void Each_bloom_brightens_the_dark_around_a_bright_tagged_object_and_leaves_a_dark_one_dark(string bloom, string material)
    {
        (byte[][] bright, byte[][] dark, byte[][] without) = gl.Run(window =>
        {
            // Each call builds and disposes a scene of its own, so no state carries over between
            // the three variants.
            byte[][] Draw(bool withBloom, bool glowing)
            {
                using RenderScene run = Start(window);
                Material tagged = new(run.World.FindMaterial(material)!);
                if (!glowing)
                {
                    tagged.SetColor("_Color", new Color(0, 0, 0));
                    tagged.SetColor("_GlowColor", new Color(0, 0, 0));
                }
                run.AddObject("Tagged", BuiltinMeshes.Sphere, tagged, Vector3.Zero);
                // Order matters: the first entry is the one kept when the bloom is switched off,
                // and the second adds the bloom.
                List<RendererFeature> features = bloom == "mask"
                    ? [new MultiRTRenderFeature { layerMask = -1 }, new BloomForMRTRenderFeature { settings = { Intensity = 1f, Scatter = 0.7f, SkipIterations = 0 } }]
                    : [new SingleBloomPreRenderFeature { layerMask = -1 }, new SingleBloomRenderFeature { BloomMat = run.World.FindMaterial("SingleBloom"), BlitStep = 5, LuminanceThreshole = 0.5f }];
                run.Install(withBloom ? [.. features] : [features[0]]);
                run.RenderFrame();
                // The log is not among the returned values, so an entry is raised here as an
                // exception that carries its text.
                if (run.Log.Texts.Count > 0)
                    throw new InvalidOperationException(string.Join("\n", run.Log.Texts));
                // The order is relied on below: centre, 32 pixels to the right, 40 pixels below,
                // and a far corner. With a sphere radius of 22, the second and third points are 10
                // and 18 pixels outside its edge.
                return [run.CentrePixel(), run.Pixel(Size / 2 + 32, Size / 2), run.Pixel(Size / 2, Size / 2 - 40), run.Pixel(10, 10)];
            }
            return (Draw(true, true), Draw(true, false), Draw(false, true));
        });

        // Just outside the sphere (22 pixels in radius) the background is black without the bloom.
        Assert.Equal(0, without[1][0] + without[1][1] + without[1][2]);
        Assert.True(bright[1].Take(3).Sum(c => c) >= 12, $"beside the object: {string.Join(", ", bright[1])}");
        Assert.True(bright[2].Take(3).Sum(c => c) >= 12, $"below the object: {string.Join(", ", bright[2])}");
        // Integer division rounds the limit down: a sum of 12 beside the object allows at most 3
        // in the corner.
        Assert.True(bright[3].Take(3).Sum(c => c) <= bright[1].Take(3).Sum(c => c) / 4, "the glow fades away from the object");
        Assert.All(dark, pixel => Assert.Equal(0, pixel[0] + pixel[1] + pixel[2]));
    }

    [Theory]
    [InlineData(0, 0.5f, 1f)]
    [InlineData(1, 0.5f, 1f)]
    [InlineData(2, 0.5f, 0.5f)]
    public void Depth_normals_encode_the_ground_normal_and_its_view_depth(int shaderType, float red, float green)
    {
        (Vector4 texel, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene run = RenderScene.OnGl(window, RenderSceneContent.Camera);
            run.AddObject("Ground", BuiltinMeshes.Plane, run.World.FindMaterial("Ground"), Vector3.Zero);
            Vector4 read = default;
            var reader = new CallbackPass("Read", PipelineEvent.AfterOpaques, (_, _) =>
                read = Texel(run.Gl.ReadColor(Temporary(run, "_CameraDepthNormalsTexture")), Size / 2, 30));
            run.Install(new DepthNormalsFeature { Record = { Layer = -1, shaderType = shaderType } }, new PassFeature(reader));
            run.RenderFrame();
            return (read, run.Log.Texts);
        });

        Assert.Empty(log);
        // An upward normal (0, 1, 0) mapped from -1..1 to 0..1 gives 0.5 and 1, as the rows for
        // types 0 and 1 expect; type 2 expects 0.5 in both channels.
        Assert.Equal(red, texel.X, 0.01f);
        Assert.Equal(green, texel.Y, 0.01f);
        // The camera at 1.5 above the ground, 60 degrees of view: row 30 of 256 meets the ground 3.41 ahead.
        float rowSlope = ((30.5f / Size) * 2f - 1f) * MathF.Tan(MathF.PI / 6f);
        // Alpha carries the coarse part of the depth and blue the fine part in steps of 1/255,
        // over a range of 1000 units. Alpha 0 with blue 0.87 decodes to 0.87 / 255 * 1000 = 3.41.
        // The slope of row 30 is negative, hence the minus sign in the comparison.
        float viewDepth = (texel.W + texel.Z / 255f) * 1000f;
        Assert.Equal(1.5f / -rowSlope, viewDepth, 0.05f);
    }

    [Fact]
    public void Transparent_depth_holds_a_glass_quad_below_1_at_its_centre_and_1_in_the_corners()
    {
        (float[] depth, IReadOnlyList<string> log) = gl.Run(window =>
        {
            using RenderScene run = Start(window);
            run.AddObject("Glass", BuiltinMeshes.Quad, run.World.FindMaterial("DepthGlass"), Vector3.Zero).Transform.LocalScale = new Vector3(2f);
            float[] read = [];
            var reader = new CallbackPass("Read", PipelineEvent.AfterOpaques, (_, _) => read = run.Gl.ReadDepth(Temporary(run, "_CameraTransparentDepthTexture")));
            run.Install(new SceneTransparentDepth(), new PassFeature(reader));
            run.RenderFrame();
            return (read, run.Log.Texts);
        });

        Assert.Empty(log);
        // Depth has one float per pixel, so the index is row * Size + column without the factor of
        // four. The quad reaches about 44 pixels from the centre, which leaves the first and last
        // texels uncovered at 1.
        Assert.InRange(depth[(Size / 2) * Size + Size / 2], 0.5f, 0.999f);
        Assert.Equal(1f, depth[0]);
        Assert.Equal(1f, depth[Size * Size - 1]);
    }

    /// <summary>An engine drawn into the offscreen window, its one camera at (0, 0, -5) cleared to black, with no light.</summary>
    private static RenderScene Start(SdlGlWindow window)
    {
        // The caller owns the returned scene and has to dispose it.
        RenderScene run = RenderScene.OnGl(window, RenderSceneContent.Empty);
        Camera camera = run.AddCamera("Camera", new Vector3(0, 0, -5), main: true);
        camera.Clear = CameraClear.Color;
        camera.Background = new Color(0, 0, 0);
        return run;
    }

    /// <summary>
    /// Returns the render target behind a global texture name, and throws when the global is empty
    /// or holds another kind of texture, so a missing pass is reported by name.
    /// </summary>
    private static TargetTexture Temporary(RenderScene run, string name) =>
        run.Global(name) as TargetTexture ?? throw new InvalidOperationException($"'{name}' is not allocated.");

    /// <summary>The RGBA of a colour read-back at (<paramref name="x"/>, <paramref name="y"/>), rows from the bottom.</summary>
    private static Vector4 Texel(float[] rgba, int x, int y)
    {
        // Four floats per pixel, row by row: (84, 128) starts at (128 * 256 + 84) * 4 = 131408.
        int i = (y * Size + x) * 4;
        return new Vector4(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>
    /// Treats two vectors as equal when their largest component difference is within the tolerance,
    /// limit included.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Abs(a - b) is var d && MathF.Max(MathF.Max(d.X, d.Y), MathF.Max(d.Z, d.W)) <= tolerance;

        /// <summary>
        /// Values that compare equal must share a hash code, and closeness cannot be hashed, so one
        /// constant serves for every value.
        /// </summary>
        public int GetHashCode(Vector4 value) => 0;
    }
}
