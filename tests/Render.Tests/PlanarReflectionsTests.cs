/*
 * Checks the planar reflection component: the mirror camera's matrices, the size and lifetime of
 * the reflection texture, the global state around the mirror render, and which cameras cause one.
 * MirrorScene supplies three renderers because the mirror camera uses index 2, and AddReflections
 * puts the component on an object that is also its target. The tests adjust the component, render
 * a frame, and inspect the camera returned by MirrorCameraOf or the published global texture. The
 * event raised for a mirror render is static, so listeners ignore other engines and are removed
 * after the frame.
 */
using System.Numerics;
using System.Text.Json;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;
using static Mirvo.Render.PlanarReflections;

namespace Mirvo.Render.Tests;

public sealed class PlanarReflectionsTests
{
    [Theory]
    [InlineData(0f, 1f, 0f, 0.5f, 0.25f)]
    [InlineData(0.3f, 1f, -0.2f, 1.2f, -0.4f)]
    public void The_mirror_view_sees_every_point_where_the_real_camera_sees_its_reflection_about_the_plane(float nx, float ny, float nz, float height, float offset)
    {
        using RenderScene scene = MirrorScene();
        scene.Camera!.Transform.SetLocalEulerAngles(new Vector3(20, 15, 0));
        PlanarReflections reflections = AddReflections(scene, height, offset);
        // Must have unit length, because the reflection formula below uses it both to measure
        // distance and as the direction to move in.
        Vector3 normal = Vector3.Normalize(new Vector3(nx, ny, nz));
        reflections.m_settings.planarUp = normal;

        scene.RenderFrame();

        Camera mirror = MirrorCameraOf(scene.Engine)!;
        Vector3 point = new(0, height + offset, 0);
        // Plane equation dot(normal, p) + d = 0. Subtracting the clip-plane offset moves the
        // mirror plane that far along the normal from the target point.
        float d = -Vector3.Dot(normal, point) - reflections.m_settings.m_ClipPlaneOffset;
        foreach (Vector3 p in new Vector3[] { new(0, 2, 3), new(-1.5f, 0.2f, 6), new(4, -3, -2) })
        {
            // The bracket is the signed distance to the plane, and moving back by twice that
            // distance lands on the mirror image. For an upright normal and a plane at height 1, a
            // point at height 3 goes to -1.
            Vector3 reflected = p - 2 * (Vector3.Dot(normal, p) + d) * normal;
            AssertNear(Vector3.Transform(reflected, scene.Camera.WorldToView), Vector3.Transform(p, mirror.WorldToView));
        }
        Vector3 real = scene.Camera.Transform.Position;
        // The transform's position is mirrored in height only, about target height plus offset. It
        // ignores the plane's tilt and the clip-plane offset, unlike the view matrix. With the
        // point at 0.75, a camera at height 2 ends up at -0.5.
        AssertNear(new Vector3(real.X, 2 * point.Y - real.Y, real.Z), mirror.Transform.Position);
    }

    [Fact]
    public void The_oblique_near_plane_clips_what_lies_below_the_clip_plane_and_keeps_what_lies_above()
    {
        using RenderScene scene = MirrorScene();
        AddReflections(scene, height: 0.5f, offset: 0.25f);

        scene.RenderFrame();

        Camera mirror = MirrorCameraOf(scene.Engine)!;
        // View first, then projection, as row vectors are multiplied from the left.
        Matrix4x4 worldToClip = mirror.WorldToView * mirror.Projection;
        // The clip plane lies at 0.5 + 0.25 - 0.1 + 0.07 = 0.72.
        foreach ((float y, bool kept) in new[] { (2f, true), (0.8f, true), (0.65f, false), (-1f, false) })
        {
            Vector4 clip = Vector4.Transform(new Vector4(0.3f, y, 2f, 1f), worldToClip);
            // In a clip space that runs from -w to w, a point is kept by the near plane when z is
            // at least -w. Heights 0.65 and 0.8 bracket the plane from both sides.
            Assert.True(kept == clip.Z >= -clip.W, $"y = {y}: z {clip.Z}, w {clip.W}");
        }
    }

    /// <summary>
    /// The Third factor is 0.33, not 1/3: 1920 x 1080 gives 633.6 x 356.4, truncated to 633 x 356.
    /// An undefined value such as 7 counts as Half, and a quarter of 3 x 2 truncates to zero on
    /// both axes and is raised to 1 x 1.
    /// </summary>
    [Theory]
    [InlineData(ResolutionMulltiplier.Third, 1920, 1080, 633, 356)]
    [InlineData(ResolutionMulltiplier.Full, 1280, 720, 1280, 720)]
    [InlineData(ResolutionMulltiplier.Half, 1281, 719, 640, 359)]
    [InlineData(ResolutionMulltiplier.Quarter, 1280, 720, 320, 180)]
    [InlineData((ResolutionMulltiplier)7, 1280, 720, 640, 360)]
    [InlineData(ResolutionMulltiplier.Quarter, 3, 2, 1, 1)]
    public void The_reflection_texture_is_the_camera_size_times_the_factor_truncated_and_at_least_one_pixel(ResolutionMulltiplier multiplier, int width, int height, int textureWidth, int textureHeight)
    {
        using RenderScene scene = MirrorScene();
        scene.Engine.Display.Resize(width, height);
        PlanarReflections reflections = AddReflections(scene);
        reflections.m_settings.m_ResolutionMultiplier = multiplier;

        scene.RenderFrame();

        TargetTexture texture = reflections.ReflectionTexture!;
        Assert.Equal(new TargetDesc(textureWidth, textureHeight, TextureFormat.R11G11B10F, 16), texture.Desc);
        // Component, global and mirror camera must share one texture object; an equal description
        // on a different texture would leave the surface sampling something the mirror did not
        // draw.
        Assert.Same(texture, scene.Global("_PlanarReflectionTexture"));
        Assert.Same(texture, MirrorCameraOf(scene.Engine)!.TargetTexture);
    }

    [Fact]
    public void The_reflection_texture_keeps_its_first_size_until_the_component_is_enabled_again()
    {
        using RenderScene scene = MirrorScene();
        scene.Engine.Display.Resize(1920, 1080);
        PlanarReflections reflections = AddReflections(scene);
        scene.RenderFrame();
        TargetTexture first = reflections.ReflectionTexture!;

        scene.Engine.Display.Resize(1280, 720);
        // The screen and the factor both change, so a texture rebuilt for either reason would be
        // noticed.
        reflections.m_settings.m_ResolutionMultiplier = ResolutionMulltiplier.Full;
        scene.RenderFrame();
        TargetTexture afterResize = reflections.ReflectionTexture!;
        reflections.Enabled = false;
        // Read while the component is disabled, because the next frame publishes a texture again.
        bool globalKeptAfterDisable = scene.Global("_PlanarReflectionTexture") is not null;
        reflections.Enabled = true;
        scene.RenderFrame();

        Assert.Same(first, afterResize);
        // 0.33 of 1920 x 1080, so Third is the factor in force when a test sets none.
        Assert.Equal((633, 356), (first.Width, first.Height));
        Assert.False(globalKeptAfterDisable);
        Assert.Equal((1280, 720), (reflections.ReflectionTexture!.Width, reflections.ReflectionTexture.Height));
        Assert.Same(reflections.ReflectionTexture, scene.Global("_PlanarReflectionTexture"));
    }

    [Fact]
    public void The_mirror_camera_is_a_hidden_never_saved_disabled_camera_on_renderer_2_without_camera_texture_requests()
    {
        using RenderScene scene = MirrorScene();
        PlanarReflections reflections = AddReflections(scene);
        reflections.Transform.Position = new Vector3(1, 2, 3);

        // Called directly, ahead of any frame, so the depth can be read as creation left it. The
        // frame that follows must reuse this camera and not make a second one.
        Camera created = reflections.CreateMirrorObjects();
        float depthAtCreation = created.Depth;
        scene.RenderFrame();

        Assert.Same(created, MirrorCameraOf(scene.Engine));
        Assert.Equal(("Planar Reflections", SceneObjectFlags.HiddenAndNeverSaved, -10f, false), (created.Name, created.SceneObject.Flags, depthAtCreation, created.Enabled));
        CameraPipelineData data = created.PipelineData!;
        Assert.Equal((2, false, false, false), (data.RendererIndex, data.RequiresDepthTexture, data.RequiresOpaqueTexture, data.RenderShadows));
        Assert.False(created.PostProcessing);
        // The mirror is neither found by name nor listed among the world's cameras, yet its probe
        // pass has to run. Its render therefore comes from the component and not from the ordinary
        // list of cameras.
        Assert.Null(scene.Engine.FindObject("Planar Reflections"));
        Assert.DoesNotContain(created, scene.World.Cameras);
        Assert.Contains("Planar Reflections: Mirror Probe", scene.CameraSteps());
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void The_mirror_render_sees_its_own_global_state_and_the_main_camera_the_state_from_before()
    {
        // Entries are added as the probes run, so their order also shows that the mirror renders
        // before the main camera.
        var seen = new List<(string Camera, bool InvertCulling, bool Fog, int MaxLod, float Bias)>();
        using RenderScene scene = MirrorScene(StateProbe(seen, "Mirror Probe"), StateProbe(seen, "Main Probe"));
        AddReflections(scene);
        Camera? announced = null;
        TargetTexture? announcedTarget = null;
        Action<RenderContext, Camera> listener = (context, camera) =>
        {
            // The event is static and can be raised by another test's engine, so only this scene's
            // cameras are taken. The target is captured during the call, to show that it is
            // already assigned when the event is raised.
            if (camera.Engine == scene.Engine)
                (announced, announcedTarget) = (camera, camera.TargetTexture);
        };
        RenderFrameListening(scene, listener);

        Assert.Equal([("Planar Reflections", true, false, 1, 1f), ("Main Camera", false, true, 0, 2f)], seen);
        Assert.Same(MirrorCameraOf(scene.Engine), announced);
        Assert.NotNull(announcedTarget);
    }

    [Fact]
    public void A_throwing_listener_is_logged_leaves_the_global_state_restored_and_the_main_camera_renders()
    {
        var seen = new List<(string Camera, bool InvertCulling, bool Fog, int MaxLod, float Bias)>();
        using RenderScene scene = MirrorScene(StateProbe(seen, "Mirror Probe"), StateProbe(seen, "Main Probe"));
        AddReflections(scene);
        Action<RenderContext, Camera> listener = (context, camera) =>
        {
            // Limited to this engine, so the exception does not reach a mirror render that belongs
            // to another test.
            if (camera.Engine == scene.Engine)
                throw new InvalidOperationException("listener failed");
        };
        RenderFrameListening(scene, listener);

        // The mirror's probe is missing because the event is raised before the mirror camera
        // renders, and the exception cuts that render short.
        Assert.Equal([("Main Camera", false, true, 0, 2f)], seen);
        Assert.Contains(scene.Log.Texts, t => t.Contains("listener failed", StringComparison.Ordinal));
        // Checked after the frame as well, since the main probe only shows the state midway
        // through it.
        Assert.Equal((false, true, 0, 2f), (scene.World.InvertCulling, scene.World.Environment.Fog, scene.World.LevelOfDetail.MaximumLevel, scene.World.LevelOfDetail.Bias));
    }

    /// <summary>
    /// The first two rows are main cameras of an excluded kind; the last has an accepted kind but
    /// is not the main camera, so both conditions are tested separately.
    /// </summary>
    [Theory]
    [InlineData(CameraKind.Reflection, true)]
    [InlineData(CameraKind.Preview, true)]
    [InlineData(CameraKind.Game, false)]
    public void Only_the_main_camera_of_a_kind_that_is_neither_reflection_nor_preview_gets_a_mirror_render(CameraKind kind, bool main)
    {
        using RenderScene scene = MirrorScene();
        scene.Camera!.Kind = kind;
        scene.Camera.Main = main;
        PlanarReflections reflections = AddReflections(scene);

        scene.RenderFrame();

        // A rejected camera must not cause a mirror camera or texture to be created at all, rather
        // than created and left unused.
        Assert.Null(MirrorCameraOf(scene.Engine));
        Assert.Null(reflections.ReflectionTexture);
        Assert.Null(scene.Global("_PlanarReflectionTexture"));
    }

    [Fact]
    public void Two_components_share_one_mirror_and_the_one_left_makes_a_new_mirror_after_the_other_is_disabled()
    {
        using RenderScene scene = MirrorScene();
        PlanarReflections first = AddReflections(scene), second = AddReflections(scene, height: 1);
        scene.RenderFrame();
        // Kept in a local because the lookup returns the replacement later on.
        Camera shared = MirrorCameraOf(scene.Engine)!;
        bool distinctTextures = !ReferenceEquals(first.ReflectionTexture, second.ReflectionTexture);
        // The components render in turn and overwrite the same global, so the second one's texture
        // is left in it.
        bool lastPublished = ReferenceEquals(second.ReflectionTexture, scene.Global("_PlanarReflectionTexture"));

        first.Enabled = false;
        // The destruction of the shared mirror is complete once this frame ends, so a second frame
        // is needed to see the remaining component render through a new one.
        scene.RenderFrame();
        bool destroyedAtFrameEnd = shared.IsDestroyed;
        scene.RenderFrame();

        Assert.True(distinctTextures);
        Assert.True(lastPublished);
        Assert.True(destroyedAtFrameEnd);
        Camera replacement = MirrorCameraOf(scene.Engine)!;
        Assert.NotSame(shared, replacement);
        Assert.Same(second.ReflectionTexture, replacement.TargetTexture);
        Assert.Null(first.ReflectionTexture);
        // Only the enabled component may render a mirror in the last frame.
        Assert.Equal(1, scene.Events.Count(e => e.Kind == RecordedEventKind.PushGroup && e.Name == "Planar Reflections"));
    }

    [Fact]
    public void Scene_data_under_the_former_name_camOffset_sets_the_plane_offset()
    {
        using RenderScene scene = MirrorScene();
        PlanarReflections reflections = AddReflections(scene);
        using JsonDocument fields = JsonDocument.Parse("""{ "camOffset": 0.4, "m_settings": { "m_ResolutionMultiplier": "Quarter" } }""");
        var problems = new List<string>();

        // The former key has to land in m_planeOffset and the nested enum is read by its name.
        // Anything the reader objects to is collected in problems, which must stay empty.
        scene.Engine.SceneValues.Populate(reflections, fields.RootElement, new SceneReadContext("test", _ => null, problems.Add), "Water");

        Assert.Empty(problems);
        Assert.Equal(0.4f, reflections.m_planeOffset);
        Assert.Equal(ResolutionMulltiplier.Quarter, reflections.m_settings.m_ResolutionMultiplier);
    }

    /// <summary>The recording scene with three renderers; the mirror renderer (index 2) and the main one run the given probes.</summary>
    private static RenderScene MirrorScene(RenderPass? mirrorProbe = null, RenderPass? mainProbe = null)
    {
        RenderScene scene = RenderScene.Recording();
        // Without a probe of its own the mirror renderer still gets a pass that does nothing, so
        // the mirror render leaves a named step in the record.
        mirrorProbe ??= new CallbackPass("Mirror Probe", PipelineEvent.AfterOpaques);
        var main = new Renderer("main");
        if (mainProbe is not null)
            main.AddFeature(new PassFeature(mainProbe));
        var reflection = new Renderer("reflection");
        reflection.AddFeature(new PassFeature(mirrorProbe));
        // The order matters: the mirror camera picks index 2 and the main camera uses index 0. The
        // middle renderer only fills the gap.
        scene.Pipeline.SetRenderers([main, new Renderer("interface"), reflection]);
        return scene;
    }

    private static PlanarReflections AddReflections(RenderScene scene, float height = 0f, float offset = 0f)
    {
        var water = new SceneObject("Water", scene.Engine);
        water.Transform.Position = new Vector3(0, height, 0);
        PlanarReflections reflections = water.AddComponent<PlanarReflections>();
        // The component's own object is the target, so its height is the height of the reflection
        // plane before the offset.
        reflections.target = water;
        reflections.m_planeOffset = offset;
        return reflections;
    }

    /// <summary>
    /// Reads the world's state while the pass executes, which is the state the camera is really
    /// drawn with, and not what is left after the frame.
    /// </summary>
    private static CallbackPass StateProbe(List<(string, bool, bool, int, float)> seen, string name) =>
        new(name, PipelineEvent.AfterOpaques, (context, frame) =>
        {
            RenderWorld world = context.World;
            seen.Add((frame.Camera.Name, world.InvertCulling, world.Environment.Fog, world.LevelOfDetail.MaximumLevel, world.LevelOfDetail.Bias));
        });

    /// <summary>
    /// One frame with <paramref name="listener"/> on the mirror-render event, from fog on, every level
    /// of detail at bias 2 and inverted culling left on (the mirror render turns it off after itself).
    /// </summary>
    private static void RenderFrameListening(RenderScene scene, Action<RenderContext, Camera> listener)
    {
        RenderWorld world = scene.World;
        // Fog, level and bias start out different from what the mirror render uses (off, 1 and 1),
        // so a missing change and a missing restoration both show.
        world.Environment.Fog = true;
        world.LevelOfDetail.MaximumLevel = 0;
        world.LevelOfDetail.Bias = 2f;
        world.InvertCulling = true;
        BeginPlanarReflections += listener;
        try
        {
            scene.RenderFrame();
        }
        finally
        {
            // The event outlives the scene, so a listener left behind would also run during other
            // tests, even after a failed frame.
            BeginPlanarReflections -= listener;
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // The tolerance absorbs rounding from the chained matrix products, and the message shows
        // both vectors, which a bare boolean check would not.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
