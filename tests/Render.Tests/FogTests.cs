/*
 * Checks the fog and scattering features by the parameters they hand to their shaders and by the
 * draws they record. A test sets the scene's fog, the camera or the feature's settings, renders on
 * the recording device, and reads the result from the fog draw that FogDraw finds or from the
 * ordered camera steps. Expected numbers are worked out from the fog formulas and the camera
 * geometry. The last theory renders nothing and only looks at what Create does to the settings.
 */
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

public sealed class FogTests
{
    private const string FogShader = "Hidden/SSMS Global Fog";

    /// <summary>
    /// The shader works with powers of two, so the density has to arrive rescaled. For density
    /// 0.05, exp(-0.05 z) equals 2^(-p.Y z) when p.Y = 0.05 / ln 2, about 0.0721; at z = 15 both
    /// give about 0.472. The squared mode needs p.X = density / sqrt(ln 2). For linear fog from 10
    /// to 60, p.Z = -0.02 and p.W = 1.2, giving 0.9 at z = 15.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Exponential, false, 0.05f, 0f, 300f)]
    [InlineData(FogMode.Exponential, true, 0.2f, 5f, 6f)]
    [InlineData(FogMode.ExponentialSquared, false, 0.03f, 0f, 300f)]
    [InlineData(FogMode.ExponentialSquared, true, 0.11f, 0f, 300f)]
    [InlineData(FogMode.Linear, false, 0.5f, 10f, 60f)]
    [InlineData(FogMode.Linear, true, 0f, 60f, 10f)]
    [InlineData(FogMode.Linear, false, 0f, 20f, 20.00005f)]
    public void The_scene_fog_reaches_the_shader_so_that_its_formulas_give_the_fog_of_the_mode(FogMode mode, bool radial, float density, float start, float end)
    {
        using RenderScene scene = RenderScene.Recording();
        SceneEnvironment environment = scene.World.Environment;
        (environment.FogMode, environment.FogDensity, environment.FogStart, environment.FogEnd) = (mode, density, start, end);
        var fog = new SMSSFogRenderFeature();
        fog.settings.useRadialDistance = radial;
        scene.Install(fog);

        scene.RenderFrame();

        // FogDraw insists on exactly one match and accepts only shader passes below 3, because
        // passes 3 to 5 write the separate fog image.
        PropertySnapshot values = FogDraw(scene).MaterialValues!;
        Vector4 p = values.GetVector(ShaderIds.Get("_SceneFogParams"));
        Assert.Equal(new Vector4((float)mode, radial ? 1f : 0f, 0f, 0f), values.GetVector(ShaderIds.Get("_SceneFogMode")));
        bool linear = mode == FogMode.Linear;
        // A linear range this short must not be divided by: the row 20 to 20.00005 expects zero
        // factors. The absolute value lets a reversed range through, so 60 to 10 still counts as
        // 50 long and gives 0.6 at z = 40.
        bool tooShort = linear && MathF.Abs(end - start) <= 0.0001f;
        if (!linear || tooShort)
            Assert.Equal((0f, 0f), (p.Z, p.W));
        // The depths reach outside the linear range on purpose. With 10 to 60, z = 0 gives 1.2 and
        // z = 90 gives -0.6, so the parameters are compared without any clamping.
        foreach (float z in new[] { 0f, 4f, 15f, 40f, 90f })
        {
            // What the shader computes from the parameters, against the fog of the mode written out.
            float fromShader = mode switch
            {
                FogMode.Linear => z * p.Z + p.W,
                FogMode.Exponential => MathF.Pow(2f, -p.Y * z),
                _ => MathF.Pow(2f, -(p.X * z) * (p.X * z)),
            };
            double reference = mode switch
            {
                FogMode.Linear => tooShort ? 0.0 : (end - z) / (double)(end - start),
                FogMode.Exponential => Math.Exp(-density * z),
                _ => Math.Exp(-(density * z) * (double)(density * z)),
            };
            Assert.Equal(reference, fromShader, 4);
        }
    }

    /// <summary>
    /// In the first row the camera at 1.5 stands 0.5 above a fog top of 1, so the in-fog flag is 0.
    /// A camera exactly at the top, as in the second row, already counts as inside and gets 1. The
    /// height density is halved, 0.5 becoming 0.25. The start distance is negated after negative
    /// values are raised to 0, so 7 gives -7 while -3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, 2f, 0f, true, 0.5f, 0f, 1f, 0f)]
    [InlineData(1.5f, 1.5f, 2f, -3f, false, 0f, 1f, 1f, 0f)]
    [InlineData(1.5f, 4f, 0.5f, 7f, true, -2.5f, 1f, 0.25f, -7f)]
    public void The_height_and_distance_parameters_follow_the_camera_height_and_the_settings(
        float cameraY, float height, float heightDensity, float startDistance, bool excludeFarPixels,
        float cameraAboveTop, float cameraInFog, float halfDensity, float pushedBy)
    {
        using RenderScene scene = RenderScene.Recording();
        scene.Camera!.Transform.LocalPosition = new Vector3(0, cameraY, -6);
        var fog = new SMSSFogRenderFeature();
        (fog.settings.height, fog.settings.heightDensity, fog.settings.startDistance, fog.settings.excludeFarPixels) = (height, heightDensity, startDistance, excludeFarPixels);
        scene.Install(fog);

        scene.RenderFrame();

        PropertySnapshot values = FogDraw(scene).MaterialValues!;
        Assert.Equal(new Vector4(height, cameraAboveTop, cameraInFog, halfDensity), values.GetVector(ShaderIds.Get("_HeightParams")));
        // The second component is a switch with the values 1 and 2, not 1 and 0.
        Assert.Equal(new Vector4(pushedBy, excludeFarPixels ? 1f : 2f, 0f, 0f), values.GetVector(ShaderIds.Get("_DistanceParams")));
        Assert.Equal(new Vector4(0, cameraY, -6, 0), values.GetVector(ShaderIds.Get("_CameraWS")));
    }

    [Fact]
    public void The_frustum_rows_are_the_far_corners_of_the_turned_camera_bottom_left_bottom_right_top_left_top_right()
    {
        using RenderScene scene = RenderScene.Recording();
        Camera camera = scene.Camera!;
        camera.FarClip = 100f;
        camera.FieldOfView = 60f;
        // Moving the camera off the origin matters: the expected rows contain no trace of (3, 2,
        // 1), which shows that the corners are offsets from the camera and not world positions.
        camera.Transform.LocalPosition = new Vector3(3, 2, 1);
        scene.Install(new SMSSFogRenderFeature());
        // Half the height and width of the far plane. The field of view is vertical, so 60 degrees
        // gives tan(30°) * 100, about 57.7, and the 320 by 180 aspect widens that to about 102.6.
        float up = MathF.Tan(MathF.PI / 6f) * 100f, side = up * 320f / 180f;

        // Turned to look along +x: the camera's right is the world's -z.
        camera.Transform.SetLocalEulerAngles(new Vector3(0, 90, 0));
        scene.RenderFrame();
        Matrix4x4 alongX = FogDraw(scene).MaterialValues!.GetMatrix(ShaderIds.Get("_FrustumCornersWS"));
        // Tilted to look straight down: the camera's up is the world's +z.
        camera.Transform.SetLocalEulerAngles(new Vector3(90, 0, 0));
        scene.RenderFrame();
        Matrix4x4 down = FogDraw(scene).MaterialValues!.GetMatrix(ShaderIds.Get("_FrustumCornersWS"));

        // Looking along +x, the camera's left is +z, so the bottom left corner is (100, -up, side)
        // and each step to the right flips the sign of z.
        AssertRows(alongX, new(100, -up, side), new(100, -up, -side), new(100, up, side), new(100, up, -side));
        AssertRows(down, new(-side, -100, -up), new(side, -100, -up), new(-side, -100, up), new(side, -100, up));
    }

    /// <summary>
    /// The fog pass is 0 with both kinds of fog, 1 with distance fog alone and 2 whenever distance
    /// fog is off, even if height fog is off too. The image pass is the fog pass plus 3. Rows that
    /// save no image carry -1, which the assertions never read.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 3, 0)]
    [InlineData(true, false, true, 4, 1)]
    [InlineData(false, true, true, 5, 2)]
    [InlineData(false, false, true, 5, 2)]
    [InlineData(true, true, false, -1, 0)]
    [InlineData(false, false, false, -1, 2)]
    public void The_switches_choose_the_fog_pass_and_the_fog_image_is_kept_only_when_asked(bool distanceFog, bool heightFog, bool saveFogRT, int imagePass, int fogPass)
    {
        using RenderScene scene = RenderScene.Recording();
        var fog = new SMSSFogRenderFeature();
        (fog.settings.distanceFog, fog.settings.heightFog, fog.settings.saveFogRT) = (distanceFog, heightFog, saveFogRT);
        scene.Install(fog);

        scene.RenderFrame();

        // Where each fog draw went (the fog over the camera colour reads a copy of it).
        List<string> fogDraws = [.. RecordedSteps.In(scene, "SSMS Global Fog")
            .Where(s => s.Contains(FogShader, StringComparison.Ordinal))
            .Select(s => s[s.IndexOf("->", StringComparison.Ordinal)..])];
        string fogged = $"-> _CameraColorTexture {FogShader}:{fogPass}";
        // The order counts: a saved image is drawn before the fog goes over the camera colour.
        Assert.Equal(saveFogRT ? [$"-> _FogTex {FogShader}:{imagePass}", fogged] : [fogged], fogDraws);
        List<RecordedEvent> kept = [.. scene.Events.Where(e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == "_FogTex")];
        // A later draw of the camera sees the fog image under "_FogTex", or no texture at all.
        Texture? seenLater = scene.DrawsIn("Present")[0].Globals!.GetTexture(ShaderIds.Get("_FogTex"));
        if (saveFogRT)
        {
            RecordedEvent allocation = Assert.Single(kept);
            Assert.Equal(new TargetDesc(320, 180, TextureFormat.Rgba8, 0, 1, FilterMode.Point), allocation.Desc);
            Assert.Same(allocation.Source, seenLater);
        }
        else
        {
            Assert.Empty(kept);
            Assert.Null(seenLater);
        }
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void Only_the_main_camera_gets_fog_and_scattering_and_both_have_the_depth_texture_made_for_them()
    {
        using RenderScene scene = RenderScene.Recording();
        // The second camera sees the same features, so whatever is missing from its steps was left
        // out for that camera and not for lack of installation.
        scene.AddCamera("Side Camera", new Vector3(4, 2, -6), depth: 1);
        scene.Install(new SMSSFogRenderFeature(), new SMSSRenderFeature());

        scene.RenderFrame();

        List<string> main = scene.CameraSteps().FindAll(s => s.StartsWith("Main Camera", StringComparison.Ordinal));
        List<string> side = scene.CameraSteps().FindAll(s => s.StartsWith("Side Camera", StringComparison.Ordinal));
        // The filter keeps only the steps whose order matters: the camera textures come first,
        // then fog, then scattering, and post-processing last.
        Assert.Equal(
            ["Main Camera: Camera Textures", "Main Camera: SMSSFogRenderPass", "Main Camera: SMSSRenderPass", "Main Camera: Post-processing"],
            main.Where(s => s.EndsWith("Camera Textures", StringComparison.Ordinal) || s.Contains("SMSS", StringComparison.Ordinal) || s.EndsWith("Post-processing", StringComparison.Ordinal)));
        Assert.DoesNotContain(side, s => s.Contains("SMSS", StringComparison.Ordinal));
        Assert.Contains(scene.EventsIn("Main Camera"), e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == "_CameraDepthTexture");
        // This camera goes without a depth texture, so the one made for the main camera answers a
        // request by the two passes and is not standard for every camera.
        Assert.DoesNotContain(scene.EventsIn("Side Camera"), e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == "_CameraDepthTexture");
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void Without_their_shaders_neither_feature_draws_and_the_missing_shaders_are_reported_once()
    {
        // The prefix covers both shaders, since "Hidden/SSMS Global Fog" begins with
        // "Hidden/SSMS". The pattern further down confirms that nothing else is reported as
        // missing.
        using var content = new ShadersWithout("Hidden/SSMS");
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera, content.Root);
        scene.Install(new SMSSFogRenderFeature(), new SMSSRenderFeature());

        scene.RenderFrame();
        // Copied into a new list so that it can be compared with the log after two more frames;
        // equality then means that those frames reported nothing new.
        List<string> afterOneFrame = [.. scene.Log.Texts];
        scene.RenderFrame(2);

        Assert.Contains("Cannot create a material: shader 'Hidden/SSMS Global Fog' is missing.", afterOneFrame);
        Assert.Contains("Cannot create a material: shader 'Hidden/SSMS' is missing.", afterOneFrame);
        Assert.All(afterOneFrame, t => Assert.Matches("'Hidden/SSMS( Global Fog)?'", t));
        Assert.Equal(afterOneFrame, scene.Log.Texts);
        Assert.DoesNotContain(scene.CameraSteps(), s => s.Contains("SMSS", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each bound is raised on its own, with no attempt to keep the end behind the start: 3 and -1
    /// become 3 and 0. With the switch off, negative values stay as they are.
    /// </summary>
    [Theory]
    [InlineData(true, -5f, -1f, 0f, 0f)]
    [InlineData(true, 3f, -1f, 3f, 0f)]
    [InlineData(false, -5f, -1f, -5f, -1f)]
    public void A_pass_built_with_the_global_settings_switch_on_raises_negative_fog_start_and_end_to_0(bool setGlobalSettings, float start, float end, float keptStart, float keptEnd)
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Empty);
        var fog = new SMSSFogRenderFeature();
        (fog.settings.setGlobalSettings, fog.settings.fogStart, fog.settings.fogEnd) = (setGlobalSettings, start, end);

        // Calling Create is enough, because the correction is written back into the settings while
        // the pass is being built and needs no frame.
        fog.Create(scene.World);

        Assert.Equal((keptStart, keptEnd), (fog.settings.fogStart, fog.settings.fogEnd));
    }

    /// <summary>The fog blit over the camera colour, of the last frame.</summary>
    private static RecordedEvent FogDraw(RenderScene scene) =>
        Assert.Single(scene.DrawsIn("SSMS Global Fog"), d => d.Draw.Material.Shader.Name == FogShader && d.Draw.Pass < 3);

    /// <summary>
    /// Takes the corners in row order and expects 0 in the fourth column of each row.
    /// </summary>
    private static void AssertRows(Matrix4x4 m, Vector3 row0, Vector3 row1, Vector3 row2, Vector3 row3)
    {
        AssertNear(new Vector4(row0, 0), new Vector4(m.M11, m.M12, m.M13, m.M14));
        AssertNear(new Vector4(row1, 0), new Vector4(m.M21, m.M22, m.M23, m.M24));
        AssertNear(new Vector4(row2, 0), new Vector4(m.M31, m.M32, m.M33, m.M34));
        AssertNear(new Vector4(row3, 0), new Vector4(m.M41, m.M42, m.M43, m.M44));
    }

    /// <summary>
    /// Allows an absolute distance of 0.001 over the whole vector, because rotations and tangents
    /// leave rounding errors on components around 100.
    /// </summary>
    private static void AssertNear(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
