/*
 * Renders frames with the mobile screen-space reflection feature installed and checks the recorded
 * dispatches, temporary targets, bindings, compute values and the draw of a reflective floor.
 * Start builds the scene and applies a test's settings before installing the feature; the test
 * then renders and reads the events through the helpers at the end. Two kernel paths are covered:
 * a single pass that uses _MobileSSPR_PosWSyRT, and a three-kernel hash path that uses
 * _MobileSSPR_PackedDataRT. Both go on to the same hole filling and blur. The remaining tests
 * cover the cases where the reflection must stay off and the floor is drawn without its keyword.
 */
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;
using static Mirvo.Render.MobileSSPRRendererFeature;

namespace Mirvo.Render.Tests;

public sealed class MobileSSPRTests
{
    private const string PassGroup = "MobileSSPR";
    private const string SinglePass = "MobilePathSinglePassColorRTDirectResolve";
    /// <summary>
    /// Listed in the order the hash path must dispatch them; the tests compare the sequence and use
    /// the first entry to recognise the path.
    /// </summary>
    private static readonly string[] HashPath = ["NonMobilePathClear", "NonMobilePathRenderHashRT", "NonMobilePathResolveColorRT"];

    /// <summary>
    /// The height is rounded up to a multiple of 8 first, and the width follows from the rounded
    /// height and is rounded up too. A height of 129 becomes 136, and 136 * 1920 / 1080 = 241.8
    /// becomes 248; starting from the unrounded 129 would give 232.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 512, 912, 512)]
    [InlineData(1920, 1080, 500, 896, 504)]
    [InlineData(1080, 1920, 512, 288, 512)]
    [InlineData(1920, 1080, 129, 248, 136)]
    public void The_reflection_follows_the_screen_aspect_at_a_height_rounded_up_to_8_and_the_groups_cover_it(
        int screenWidth, int screenHeight, int rtHeight, int width, int height)
    {
        using RenderScene scene = Start(s => s.RT_height = rtHeight);
        // Resized after the feature is installed, so the target size has to come from the screen
        // as it is when the frame renders.
        scene.Engine.Display.Resize(screenWidth, screenHeight);

        scene.RenderFrame();

        var desc = new TargetDesc(width, height, TextureFormat.Rgba16F, 0, 1, FilterMode.Point, RandomWrite: true);
        Assert.Equal(desc, Allocation(scene, "_MobileSSPR_ColorRT").Desc);
        Assert.Equal(desc, Allocation(scene, "_MobileSSPR_ColorBlurRT").Desc);
        Assert.Equal(desc with { Format = TextureFormat.R32F }, Allocation(scene, "_MobileSSPR_PosWSyRT").Desc);
        // Both sizes are multiples of 8, so these divisions leave no remainder and groups of 8 by
        // 8 pixels cover the target exactly.
        int groupsX = width / 8, groupsY = height / 8;
        Assert.All(Dispatches(scene).Where(d => KernelName(d) != "FillHoles"), d => Assert.Equal((groupsX, groupsY, 1), (d.GroupsX, d.GroupsY, d.GroupsZ)));
        RecordedEvent fill = Dispatches(scene).Single(d => KernelName(d) == "FillHoles");
        // Hole filling uses half as many groups on each axis, rounded up so an odd count still
        // covers the edge: 248 x 136 gives 31 x 17 groups, and 16 x 9 for this kernel.
        Assert.Equal(((groupsX + 1) / 2, (groupsY + 1) / 2, 1), (fill.GroupsX, fill.GroupsY, fill.GroupsZ));
    }

    [Theory]
    [InlineData(true, false, TextureFormat.Rgba16F)]
    [InlineData(false, false, TextureFormat.Rgba8)]
    [InlineData(true, true, TextureFormat.Rgba8)]
    public void The_colour_targets_are_half_float_only_with_hdr_on_and_a_camera_colour_that_is_not_8_bit(bool useHdr, bool ldrCamera, TextureFormat format)
    {
        using RenderScene scene = Start(s => s.UseHDR = useHdr);
        // Clearing the camera's flag gives the 8-bit camera colour of the third row, which shows
        // that UseHDR alone is not enough for half-float targets.
        scene.Camera!.Hdr = !ldrCamera;

        scene.RenderFrame();

        Assert.Equal(format, Allocation(scene, "_MobileSSPR_ColorRT").Desc.Format);
        Assert.Equal(format, Allocation(scene, "_MobileSSPR_ColorBlurRT").Desc.Format);
    }

    /// <summary>
    /// The hash path needs the safeguard off and the flicker control on, as in the third row; the
    /// other three combinations fall back to the single pass.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void The_safeguard_and_the_flicker_control_choose_the_kernels_targets_bindings_and_plane_height(bool safeguard, bool flickerControl, bool singlePass)
    {
        using RenderScene scene = Start(s =>
        {
            s.EnablePerPlatformAutoSafeGuard = safeguard;
            s.ShouldRemoveFlickerFinalControl = flickerControl;
            // The configured switch is overwritten by the volume's at every execute.
            s.ShouldRenderSSPR = false;
        });

        scene.RenderFrame();

        string third = singlePass ? "_MobileSSPR_PosWSyRT" : "_MobileSSPR_PackedDataRT";
        List<RecordedEvent> dispatches = Dispatches(scene);
        // The iteration count is left at its default here. Eight blur dispatches mean four
        // iterations, as one iteration takes two.
        Assert.Equal([.. singlePass ? [SinglePass] : HashPath, "FillHoles", .. Enumerable.Repeat("GaussianBlur", 8)], dispatches.Select(KernelName));
        Assert.Equal(["_MobileSSPR_ColorRT", "_MobileSSPR_ColorBlurRT", third], Temporaries(scene.EventsIn(PassGroup), RecordedEventKind.AllocateTemporary));
        Assert.Equal(singlePass ? TextureFormat.R32F : TextureFormat.R32I, Allocation(scene, third).Desc.Format);
        // Clean-up has to release the third target of the path that ran; releasing the other
        // path's name would leave this one allocated.
        Assert.Equal(["_MobileSSPR_ColorRT", "_MobileSSPR_ColorBlurRT", third], Temporaries(scene.EventsIn("Camera Cleanup"), RecordedEventKind.ReleaseTemporary));
        if (singlePass)
        {
            // HashRT is asked for but not expected. Bindings drops names the kernel has no texture
            // for, so its absence from the result proves it is unbound on this path.
            Assert.Equal(["ColorRT=_MobileSSPR_ColorRT", "PosWSyRT=_MobileSSPR_PosWSyRT", "_CameraOpaqueTexture=_CameraOpaqueTexture", "_CameraDepthTexture=_CameraDepthTexture"],
                Bindings(dispatches[0], "ColorRT", "PosWSyRT", "HashRT", "_CameraOpaqueTexture", "_CameraDepthTexture"));
            // Index 1 is FillHoles here, because the single pass takes only one dispatch. It must
            // get no packed data, which this path does not allocate.
            Assert.Equal(["ColorRT=_MobileSSPR_ColorRT"], Bindings(dispatches[1], "ColorRT", "PackedDataRT"));
        }
        else
        {
            // Indices 0 to 2 follow HashPath. The clearing kernel must not have the depth texture
            // bound.
            Assert.Equal(["HashRT=_MobileSSPR_PackedDataRT", "ColorRT=_MobileSSPR_ColorRT"], Bindings(dispatches[0], "HashRT", "ColorRT", "_CameraDepthTexture"));
            // Rendering the hash needs depth but neither colour texture, so both colour names are
            // queried to show that they are unbound.
            Assert.Equal(["HashRT=_MobileSSPR_PackedDataRT", "_CameraDepthTexture=_CameraDepthTexture"], Bindings(dispatches[1], "HashRT", "ColorRT", "_CameraDepthTexture", "_CameraOpaqueTexture"));
            // Resolving reads the opaque colour through the hash, and depth must no longer be
            // bound.
            Assert.Equal(["_CameraOpaqueTexture=_CameraOpaqueTexture", "ColorRT=_MobileSSPR_ColorRT", "HashRT=_MobileSSPR_PackedDataRT"],
                Bindings(dispatches[2], "_CameraOpaqueTexture", "ColorRT", "HashRT", "_CameraDepthTexture"));
            // Index 3 is FillHoles after the three hash kernels, and on this path it also receives
            // the packed data.
            Assert.Equal(["ColorRT=_MobileSSPR_ColorRT", "PackedDataRT=_MobileSSPR_PackedDataRT"], Bindings(dispatches[3], "ColorRT", "PackedDataRT"));
        }
        // The single pass gets the plane 0.9 lower than the setting, 0.01 - 0.9 = -0.89, while the
        // hash path gets the height unchanged. The fill and blur dispatches must carry the same
        // value as the path's own kernels.
        float planeHeight = singlePass ? 0.01f - 0.9f : 0.01f;
        Assert.All(dispatches, d => Assert.Equal(planeHeight, d.ComputeValues!.GetFloat(ShaderIds.Get("_HorizontalPlaneHeightWS"))));
        Assert.True(InstalledSettings(scene).ShouldRenderSSPR);
        Assert.Empty(scene.Log.Texts);
    }

    /// <summary>
    /// Zero and negative counts both mean no blur at all, and the floor must still get the
    /// unblurred colour target.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(4, 8)]
    public void Each_blur_iteration_is_a_horizontal_and_a_vertical_dispatch_that_ends_in_the_published_colour_target(int iterations, int dispatches)
    {
        using RenderScene scene = Start(s =>
        {
            s.BlurIter = iterations;
            // The two components differ so that a swapped axis shows up in the strides.
            s.BlurAmount = new Vector2(2f, 3f);
        });

        scene.RenderFrame();

        List<RecordedEvent> blurs = Dispatches(scene).FindAll(d => KernelName(d) == "GaussianBlur");
        Assert.Equal(dispatches, blurs.Count);
        for (int i = 0; i < blurs.Count; i++)
        {
            // Even dispatches are the horizontal half and odd ones the vertical half. The two
            // targets swap binding names in between, so a pair ends with _MobileSSPR_ColorRT in
            // the ColorBlurRT slot, ready for the next iteration and for the floor.
            bool horizontal = i % 2 == 0;
            // Only the axis being blurred has a stride: an amount of (2, 3) gives (2, 0, 0, 0) and
            // then (0, 3, 0, 0).
            Assert.Equal(horizontal ? new Vector4(2f, 0f, 0f, 0f) : new Vector4(0f, 3f, 0f, 0f), blurs[i].ComputeValues!.GetVector(ShaderIds.Get("strideFactor")));
            Assert.Equal(horizontal ? ["ColorRT=_MobileSSPR_ColorRT", "ColorBlurRT=_MobileSSPR_ColorBlurRT"] : ["ColorRT=_MobileSSPR_ColorBlurRT", "ColorBlurRT=_MobileSSPR_ColorRT"],
                Bindings(blurs[i], "ColorRT", "ColorBlurRT"));
        }
        RecordedEvent floor = FloorDraw(scene);
        Assert.True(floor.GlobalKeywords!.IsEnabled("_MobileSSPR"));
        // Compares the texture object and not just its name, so the floor must sample the very
        // target this frame allocated.
        Assert.Same(Allocation(scene, "_MobileSSPR_ColorRT").Source, floor.Globals!.GetTexture(ShaderIds.Get("_MobileSSPR_ColorRT")));
    }

    [Fact]
    public void The_compute_values_come_from_the_settings_and_the_camera()
    {
        using RenderScene scene = Start(s =>
        {
            // The float settings all differ from one another, so a value sent under another
            // setting's name is noticed.
            s.HorizontalReflectionPlaneHeightWS = 0.25f;
            s.FadeOutScreenBorderWidthVerticle = 0.4f;
            s.FadeOutScreenBorderWidthHorizontal = 0.15f;
            s.ScreenLRStretchIntensity = 6f;
            s.ScreenLRStretchThreshold = -0.2f;
            s.TintColor = new Color(0.5f, 0.6f, 0.7f, 0.8f);
            // With the safeguard off the frame takes the hash path, which passes the plane height
            // on unchanged. On the single-pass path 0.25 would arrive as 0.25 - 0.9 = -0.65.
            s.EnablePerPlatformAutoSafeGuard = false;
        });
        Camera camera = scene.Camera!;
        // Turned about two axes, so a direction or matrix that ignored the camera's rotation would
        // not match.
        camera.Transform.SetLocalEulerAngles(new Vector3(30f, 20f, 0f));

        scene.RenderFrame();

        PropertySnapshot values = Dispatches(scene)[0].ComputeValues!;
        // A height of 512 on a 16:9 screen gives a width of 910.2, rounded up to 912.
        Assert.Equal(new Vector4(912, 512, 0, 0), values.GetVector(ShaderIds.Get("_RTSize")));
        Assert.Equal(0.25f, values.GetFloat(ShaderIds.Get("_HorizontalPlaneHeightWS")));
        Assert.Equal(0.4f, values.GetFloat(ShaderIds.Get("_FadeOutScreenBorderWidthVerticle")));
        Assert.Equal(0.15f, values.GetFloat(ShaderIds.Get("_FadeOutScreenBorderWidthHorizontal")));
        Assert.Equal(6f, values.GetFloat(ShaderIds.Get("_ScreenLRStretchIntensity")));
        Assert.Equal(-0.2f, values.GetFloat(ShaderIds.Get("_ScreenLRStretchThreshold")));
        Assert.Equal(new Vector4(0.5f, 0.6f, 0.7f, 0.8f), values.GetVector(ShaderIds.Get("_FinalTintColor")));
        Vector4 direction = values.GetVector(ShaderIds.Get("_CameraDirection"));
        Assert.Equal(0f, direction.W);
        // Compared by distance, since a direction worked out along another route may differ in its
        // last bits.
        Assert.True(Vector3.Distance(camera.Transform.Forward, new Vector3(direction.X, direction.Y, direction.Z)) < 1e-5f, $"{direction} is not {camera.Transform.Forward}");
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second.
        Assert.Equal(camera.WorldToView * camera.Projection, values.GetMatrix(ShaderIds.Get("_VPMatrix")));
    }

    [Fact]
    public void Switched_off_by_a_volume_it_dispatches_nothing_and_asks_no_copies_but_keeps_its_targets_and_draws_the_surfaces_plain()
    {
        using RenderScene scene = Start();
        scene.AddVolume(profile =>
        {
            SSPREffect effect = profile.Add<SSPREffect>();
            effect.enableEffect.Value = false;
            effect.enableEffect.Overridden = true;
        });
        // Enabled beforehand, so finding it off at the floor's draw proves the pass switched it
        // off; otherwise it might merely never have been on.
        scene.World.GlobalKeywords.Enable("_MobileSSPR");

        scene.RenderFrame();

        Assert.Empty(Dispatches(scene));
        Assert.False(FloorDraw(scene).GlobalKeywords!.IsEnabled("_MobileSSPR"));
        // The volume's switch stops the dispatches but not the allocation, so the three targets
        // exist and still have to be released at clean-up.
        Assert.Equal(["_MobileSSPR_ColorRT", "_MobileSSPR_ColorBlurRT", "_MobileSSPR_PosWSyRT"], Temporaries(scene.EventsIn(PassGroup), RecordedEventKind.AllocateTemporary));
        Assert.Equal(["_MobileSSPR_ColorRT", "_MobileSSPR_ColorBlurRT", "_MobileSSPR_PosWSyRT"], Temporaries(scene.EventsIn("Camera Cleanup"), RecordedEventKind.ReleaseTemporary));
        // The copies of the camera's colour and depth would be allocated in this group, so an
        // empty list means none were requested.
        Assert.Empty(Temporaries(scene.EventsIn("Camera Textures"), RecordedEventKind.AllocateTemporary));
        Assert.False(InstalledSettings(scene).ShouldRenderSSPR);
        Assert.Empty(scene.Log.Texts);
    }

    /// <summary>
    /// Covers a screen without pixels, a screen of zero height, for which no aspect ratio can be
    /// computed, and a zero or negative target height.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 512)]
    [InlineData(320, 0, 512)]
    [InlineData(320, 180, 0)]
    [InlineData(320, 180, -64)]
    public void Without_a_reflection_area_it_allocates_and_dispatches_nothing_asks_no_copies_and_draws_the_surfaces_plain(int screenWidth, int screenHeight, int rtHeight)
    {
        using RenderScene scene = Start(s => s.RT_height = rtHeight);
        scene.Engine.Display.Resize(screenWidth, screenHeight);
        // The camera draws into a texture, so it has pixels whatever the screen has.
        scene.Camera!.TargetTexture = new TargetTexture("Camera Target", new TargetDesc(64, 64, TextureFormat.Rgba16F, 32));

        scene.RenderFrame();

        Assert.Empty(Dispatches(scene));
        // Matching by prefix covers releases as well as allocations: clean-up must not release
        // targets that were not allocated. The pass group's own name has no leading underscore, so
        // it may still appear.
        Assert.DoesNotContain(scene.Events, e => e.Name?.StartsWith("_MobileSSPR", StringComparison.Ordinal) == true);
        Assert.Empty(Temporaries(scene.EventsIn("Camera Textures"), RecordedEventKind.AllocateTemporary));
        Assert.False(FloorDraw(scene).GlobalKeywords!.IsEnabled("_MobileSSPR"));
        Assert.Empty(scene.Log.Texts);
    }

    /// <summary>
    /// A null kernel leaves the compute shader file out altogether; a name keeps the file but
    /// renames that kernel, so the shader loads and the kernel lookup fails.
    /// </summary>
    [Theory]
    [InlineData(null, "Shader 'MobileSSPRComputeShader' not found: no file under content/shaders/ declares it.")]
    [InlineData("FillHoles", "Compute shader 'MobileSSPRComputeShader' has no kernel 'FillHoles'; the screen-space reflection stays off.")]
    public void A_missing_compute_shader_or_kernel_is_one_error_and_the_surfaces_are_still_drawn_plain(string? removedKernel, string error)
    {
        string content = CopyContent(removedKernel);
        // The scene is declared inside the try block, so it is disposed before the finally block
        // deletes the content directory it was started with.
        try
        {
            using RenderScene scene = Start(contentRoot: content);
            scene.World.GlobalKeywords.Enable("_MobileSSPR");

            // Two frames, so an error logged per frame would make the list longer than the one
            // expected entry.
            scene.RenderFrame(2);

            Assert.Empty(Dispatches(scene));
            Assert.DoesNotContain(scene.Events, e => e.Name?.StartsWith("_MobileSSPR", StringComparison.Ordinal) == true);
            Assert.False(FloorDraw(scene).GlobalKeywords!.IsEnabled("_MobileSSPR"));
            Assert.Equal([error], scene.Log.Texts);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void The_path_chosen_at_configure_is_the_one_released_at_clean_up_even_when_the_settings_change_in_between()
    {
        // Declared before the feature exists because the callback captures the variable. The
        // callback runs only while rendering, and by then it has been assigned.
        PassSettings? settings = null;
        // Runs after the transparents, so the setting changes after the reflection has been
        // dispatched but before clean-up.
        var flip = new CallbackPass("Flip", PipelineEvent.AfterTransparents, (_, _) => settings!.EnablePerPlatformAutoSafeGuard = false);
        using RenderScene scene = Start();
        var feature = new MobileSSPRRendererFeature { Name = "MobileSSPR" };
        settings = feature.Settings;
        // Takes the place of the feature Start installed; two features would leave two sets of
        // releases in the lists below.
        scene.Install(feature, new PassFeature(flip));

        scene.RenderFrame();

        // The safeguard is already off at this point, yet the single-pass target must be the one
        // released, because it is the one this frame allocated.
        Assert.Equal(["_MobileSSPR_ColorRT", "_MobileSSPR_ColorBlurRT", "_MobileSSPR_PosWSyRT"], Temporaries(scene.EventsIn("Camera Cleanup"), RecordedEventKind.ReleaseTemporary));
        Assert.Equal(SinglePass, KernelName(Dispatches(scene)[0]));

        // The changed setting takes effect when this frame is configured. The recorded events now
        // belong to this frame alone, which is why index 0 is the hash path's first kernel.
        scene.RenderFrame();

        Assert.Equal(["_MobileSSPR_ColorRT", "_MobileSSPR_ColorBlurRT", "_MobileSSPR_PackedDataRT"], Temporaries(scene.EventsIn("Camera Cleanup"), RecordedEventKind.ReleaseTemporary));
        Assert.Equal(HashPath[0], KernelName(Dispatches(scene)[0]));
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void Every_camera_gets_the_pass_between_the_camera_textures_and_the_transparents()
    {
        using RenderScene scene = Start();
        Camera other = scene.AddCamera("Planar Reflections", new Vector3(0, 1, -6), depth: -1, postProcessing: false);
        other.Kind = CameraKind.Reflection;

        scene.RenderFrame();

        foreach (string camera in new[] { "Planar Reflections", "Main Camera" })
        {
            // Steps read "camera: step". The camera's name and the two characters of ": " are cut
            // off, so both cameras can be compared with the same step names.
            List<string> steps = scene.CameraSteps().Where(s => s.StartsWith(camera + ": ", StringComparison.Ordinal)).Select(s => s[(camera.Length + 2)..]).ToList();
            // An index difference of exactly one means no other step lies between the two.
            Assert.Equal(steps.IndexOf("Camera Textures") + 1, steps.IndexOf(PassGroup));
            Assert.Equal(steps.IndexOf(PassGroup) + 1, steps.IndexOf("Transparents"));
        }
        // One draw per camera. FloorDraw cannot be used here, as it accepts exactly one floor draw
        // in the frame.
        Assert.Equal(2, scene.Events.Count(e => e.Kind == RecordedEventKind.Draw && e.Draw.Drawer?.Name == "Floor"));
    }

    /// <summary>The recording scene with a reflective floor patch and the feature installed with <paramref name="configure"/>d settings.</summary>
    private static RenderScene Start(Action<PassSettings>? configure = null, string? contentRoot = null)
    {
        RenderScene scene = RenderScene.Recording(RenderSceneContent.Full, contentRoot);
        // The floor lies at 0.01, the plane height that untouched settings hand to the hash path,
        // so plane and surface coincide.
        scene.AddObject("Floor", BuiltinMeshes.Plane, scene.World.FindMaterial("ReflectiveFloor"), new Vector3(0, 0.01f, 0)).Transform.LocalScale = new Vector3(0.3f, 1, 0.3f);
        var feature = new MobileSSPRRendererFeature { Name = "MobileSSPR" };
        // The settings are changed before installation, so the feature is created with them
        // already in place.
        configure?.Invoke(feature.Settings);
        scene.Install(feature);
        return scene;
    }

    /// <summary>The settings record of the feature <see cref="Start"/> installed (not the process-wide instance, which other tests replace).</summary>
    private static PassSettings InstalledSettings(RenderScene scene) => ((MobileSSPRRendererFeature)scene.Pipeline.Renderers[0].Features[0]).Settings;

    /// <summary>A copy of the test content without the compute shader, or with <paramref name="removedKernel"/> renamed away.</summary>
    private static string CopyContent(string? removedKernel)
    {
        string source = Path.Combine(AppContext.BaseDirectory, "content");
        string copy = Directory.CreateTempSubdirectory("mirvo-content").FullName;
        foreach (string file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(copy, Path.GetRelativePath(source, file));
            // Comes before the check on the file name, so a directory is made even if its file is
            // then left out; repeating the call for an existing directory does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Other files are copied as they are. The compute shader is skipped when no kernel is
            // named, and otherwise written with that kernel's declaration renamed.
            if (Path.GetFileName(file) != "MobileSSPRComputeShader.compute")
                File.Copy(file, target);
            else if (removedKernel is not null)
                File.WriteAllText(target, File.ReadAllText(file).Replace($"kernel \"{removedKernel}\"", "kernel \"Renamed\"", StringComparison.Ordinal));
        }
        return copy;
    }

    /// <summary>
    /// Keeps the recorded order, which the tests rely on when they index into the list.
    /// </summary>
    private static List<RecordedEvent> Dispatches(RenderScene scene) => scene.Events.Where(e => e.Kind == RecordedEventKind.Dispatch).ToList();

    /// <summary>
    /// The event holds a kernel index, which is resolved through the list of the compute shader it
    /// was dispatched from.
    /// </summary>
    private static string KernelName(RecordedEvent dispatch) => dispatch.Compute!.Kernels[dispatch.Kernel].Name;

    /// <summary>The frame's last allocation of the temporary <paramref name="name"/>.</summary>
    private static RecordedEvent Allocation(RenderScene scene, string name) =>
        scene.Events.Last(e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == name);

    /// <summary>
    /// Order and duplicates are kept, so a target allocated or released twice fails the list
    /// comparisons.
    /// </summary>
    private static List<string> Temporaries(List<RecordedEvent> events, RecordedEventKind kind) =>
        events.Where(e => e.Kind == kind).Select(e => e.Name!).ToList();

    /// <summary>"name=texture" for each of <paramref name="names"/> the dispatched kernel has its own binding for.</summary>
    private static List<string> Bindings(RecordedEvent dispatch, params string[] names) =>
        names.Where(n => dispatch.KernelValues!.GetTexture(ShaderIds.Get(n)) is not null)
            .Select(n => $"{n}={dispatch.KernelValues!.GetTexture(ShaderIds.Get(n))!.Name}")
            .ToList();

    /// <summary>
    /// Throws unless the floor was drawn exactly once within the pass group, so using it also
    /// asserts that the surface is still drawn when the reflection is off.
    /// </summary>
    private static RecordedEvent FloorDraw(RenderScene scene) =>
        scene.DrawsIn(PassGroup).Single(d => d.Draw.Drawer?.Name == "Floor");
}
