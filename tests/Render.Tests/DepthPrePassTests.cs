/*
 * Tests the two features that draw extra depth information before the main image: depth with
 * normals, and depth of transparent objects. Each test installs a feature in a recording scene,
 * renders, and then reads the recorded allocations, clears, draws and releases. Where objects are
 * added, each one that must not be drawn fails a single condition, so a wrong filter shows up as
 * an extra name. The textures are followed by identity from allocation to release.
 */
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

public sealed class DepthPrePassTests
{
    /// <summary>
    /// Each row ties a value of shaderType to the shader that must draw; the other expectations are
    /// the same for all three.
    /// </summary>
    [Theory]
    [InlineData(0, "Hidden/DepthNormalsTexture")]
    [InlineData(1, "Shaders/Quendrix/QuendrixDepthNormal")]
    [InlineData(2, "Hidden/DepthNormalsBlankTexture")]
    public void Depth_normals_draw_the_opaque_depth_only_objects_of_their_layers_back_to_front_with_the_chosen_shader(int shaderType, string shader)
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        Material lit = scene.World.FindMaterial("RedBox")!;
        scene.AddObject("Near", BuiltinMeshes.Cube, lit, new Vector3(0, 1, -3), layer: 2);
        scene.AddObject("Far", BuiltinMeshes.Cube, lit, new Vector3(0, 1, 3), layer: 2);
        // This object and the next two each miss one condition: layer 3 is outside the mask, queue
        // 3000 is transparent, and the unlit shader has no depth-only pass.
        scene.AddObject("Other layer", BuiltinMeshes.Cube, lit, new Vector3(1, 1, 0), layer: 3);
        scene.AddObject("Transparent", BuiltinMeshes.Cube, new Material(lit) { RenderQueue = 3000 }, new Vector3(-1, 1, 0), layer: 2);
        scene.AddObject("No depth pass", BuiltinMeshes.Cube, new Material(scene.World.Shaders.Find("Mirvo/Unlit")!), new Vector3(0, 2, 0), layer: 2);
        ImageTexture normals = scene.World.FindTexture("Checker")!;
        // Layer is a bit mask: 1 << 2 selects layer 2 alone.
        var feature = new DepthNormalsFeature { Record = { Layer = 1 << 2, shaderType = shaderType, defaultNormalTex = normals } };
        Texture? published = null;
        // Reads the global from inside the frame, after the opaques, because the texture is
        // released again at camera cleanup.
        var reader = new CallbackPass("Reader", PipelineEvent.AfterOpaques, (_, _) => published = scene.Global("_CameraDepthNormalsTexture"));
        scene.Install(feature, new PassFeature(reader));

        scene.RenderFrame();
        // Renaming after the first frame must have no effect: the second frame still allocates
        // under the name that was in place when the feature was installed.
        feature.Record.TextureId = "_Renamed";
        scene.RenderFrame();

        // Far comes first although it was added second, so the order stems from distance. Each
        // name appears once after two frames, so the record covers a single frame.
        Assert.Equal(["Far", "Near"], scene.DrawnObjects("DepthNormalsPass"));
        List<RecordedEvent> draws = scene.DrawsIn("DepthNormalsPass");
        Assert.All(draws, d => Assert.Equal((shader, 0), (d.Draw.Material.Shader.Name, d.Draw.Pass)));
        Assert.Same(normals, draws[0].MaterialValues!.GetTexture(ShaderIds.Get("_BumpMap")));
        RecordedEvent allocation = Assert.Single(scene.Events, e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == "_CameraDepthNormalsTexture");
        Assert.Equal(new TargetDesc(320, 180, TextureFormat.Rgba8, 32, 1, FilterMode.Point), allocation.Desc);
        RecordedEvent clear = Assert.Single(scene.EventsIn("DepthNormalsPass"), e => e.Kind == RecordedEventKind.Clear);
        // Colour and depth are both cleared, the colour to opaque black.
        Assert.Equal((true, true, new Color(0, 0, 0, 1)), (clear.ClearColor, clear.ClearDepth, clear.ClearColorValue));
        Assert.Same(allocation.Source, published);
        // The flush has to be the last event of the group, so that the pass's work is submitted
        // before later passes read the texture.
        Assert.Equal(RecordedEventKind.Flush, scene.EventsIn("DepthNormalsPass")[^1].Kind);
        // The release belongs to camera cleanup, not to the pass, which keeps the texture
        // available for the rest of the frame.
        Assert.Contains(scene.EventsIn("Camera Cleanup"), e => e.Kind == RecordedEventKind.ReleaseTemporary && ReferenceEquals(e.Source, allocation.Source));
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void With_no_layer_the_depth_normals_texture_is_only_cleared()
    {
        using RenderScene scene = RenderScene.Recording();
        // A feature with default settings selects no layer, so nothing qualifies for drawing.
        scene.Install(new DepthNormalsFeature());

        scene.RenderFrame();

        Assert.Empty(scene.DrawsIn("DepthNormalsPass"));
        // The clear must still happen, or a reader would find undefined content in the texture.
        Assert.Single(scene.EventsIn("DepthNormalsPass"), e => e.Kind == RecordedEventKind.Clear);
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void Transparent_depth_draws_the_depth_only_transparents_of_the_camera_layers_into_a_one_sample_depth_texture()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        // Every layer except 4. The feature is given no mask of its own here, so the camera's mask
        // has to keep the hidden quad out.
        scene.Camera!.CullingMask = ~(1 << 4);
        Material glass = scene.World.FindMaterial("DepthGlass")!;
        scene.AddObject("Glass", BuiltinMeshes.Quad, glass, new Vector3(0, 1.5f, -2));
        scene.AddObject("Hidden layer", BuiltinMeshes.Quad, glass, new Vector3(1, 1.5f, -2), layer: 4);
        scene.AddObject("Opaque", BuiltinMeshes.Cube, scene.World.FindMaterial("RedBox"), new Vector3(-1, 1.5f, -2));
        // Lies in the transparent queue like the glass, but its shader has no depth-only pass, so
        // the queue alone must not be enough.
        scene.AddObject("No depth pass", BuiltinMeshes.Quad, new Material(scene.World.Shaders.Find("Mirvo/Unlit")!) { RenderQueue = 3000 }, new Vector3(0, 2.5f, -2));
        var feature = new SceneTransparentDepth();
        scene.Install(feature);

        scene.RenderFrame();

        RecordedEvent draw = Assert.Single(scene.DrawsIn("Transparent Depth Prepass"));
        Assert.Equal("Glass", draw.Draw.Drawer!.Name);
        RecordedEvent allocation = Assert.Single(scene.Events, e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == "_CameraTransparentDepthTexture");
        Assert.Equal(new TargetDesc(320, 180, TextureFormat.Depth, 32, 1, FilterMode.Point), allocation.Desc);
        // The draw has to write into the very texture that was allocated as the transparent depth,
        // not into the camera's own depth.
        Assert.Same(allocation.Source, draw.Targets.Depth);
        Assert.Contains(scene.EventsIn("Camera Cleanup"), e => e.Kind == RecordedEventKind.ReleaseTemporary && ReferenceEquals(e.Source, allocation.Source));
        // Called after the frame, once the feature has its pass; a null command buffer must be
        // rejected by parameter name.
        ArgumentNullException missing = Assert.Throws<ArgumentNullException>(() => feature.Pass!.CleanupCamera(null!));
        Assert.Equal("cmd", missing.ParamName);
        Assert.Empty(scene.Log.Texts);
    }
}
