/*
 * Checks when the custom post-process feature enqueues its pass for a camera, which renderers it
 * sets up, and what the pass leaves in the shader globals. Every test builds a PostProcessScene,
 * installs renderers by type name, and renders one or two frames. The evidence comes from the
 * probe's steps, the recorded device events or the globals. Probe switches have to be set before
 * the RenderFrame they are meant to affect.
 */
using System.Numerics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

public sealed class EnqueueTests
{
    /// <summary>
    /// The debug group pushed around the pass. Tests take a PushGroup event of this name as proof
    /// that the pass was enqueued, so it has to match the pass's own label exactly.
    /// </summary>
    private const string PassGroup = "Custom PostProcess after PostProcess";

    [Fact]
    public void A_camera_with_post_processing_off_gets_no_pass_and_no_renderer_is_set_up()
    {
        using var scene = new PostProcessScene();
        scene.AddCamera(postProcessing: false);
        scene.Install([PostProcessScene.ProbeName]);

        scene.RenderFrame();

        Assert.Empty(scene.Probe.Steps);
        Assert.DoesNotContain(scene.Device.Events, e => e.Kind == RecordedEventKind.PushGroup && e.Name == PassGroup);
    }

    [Fact]
    public void A_scene_view_camera_skips_renderers_not_visible_there_without_setting_them_up()
    {
        using var scene = new PostProcessScene();
        scene.AddCamera(kind: CameraKind.SceneView);
        scene.Install([PostProcessScene.ProbeName, typeof(GrayscaleEffectRenderer).FullName!, typeof(HologramRenderer).FullName!]);
        scene.AddVolume(profile =>
        {
            // Value and Overridden are set through separate Add calls, which configure one
            // parameter only because Add hands back the component already in the profile for that
            // type.
            profile.Add<GrayscaleEffect>().blend.Value = 0.5f;
            profile.Add<GrayscaleEffect>().blend.Overridden = true;
            profile.Add<HologramVolume>().enableEffect.Value = true;
            profile.Add<HologramVolume>().enableEffect.Overridden = true;
        });
        scene.Probe.VisibleInSceneView = false;

        scene.RenderFrame();

        Assert.Empty(scene.Probe.Steps);
        // Copies between targets are filtered out, leaving one real effect draw. The hologram is
        // switched on too, so its absence comes from its visibility in the scene view and not from
        // its volume.
        RecordedEvent draw = Assert.Single(scene.DrawsIn(PassGroup), d => d.Draw.Material.Name != "Hidden/Mirvo/Copy");
        Assert.Equal("Hidden/PostProcess/Grayscale", draw.Draw.Material.Name);
    }

    [Fact]
    public void The_input_requirement_is_the_or_of_the_active_renderers_and_replaces_the_last_one()
    {
        using var scene = new PostProcessScene();
        scene.AddCamera();
        // Listing one type three times yields three renderer instances; Inputs and Inactive
        // address them by position, 0 to 2.
        scene.Install([PostProcessScene.ProbeName, PostProcessScene.ProbeName, PostProcessScene.ProbeName]);
        scene.Probe.Inputs[0] = PassInput.Depth;
        scene.Probe.Inputs[1] = PassInput.Normal;
        scene.Probe.Inputs[2] = PassInput.Motion;
        scene.Probe.Inactive.Add(2);
        CustomPostProcessRenderPass pass = scene.Feature.PassAt(CustomPostProcessInjectionPoint.AfterPostProcess)!;

        scene.RenderFrame();
        // Kept in a local because the next frame overwrites pass.Input. Frame one has renderers 0
        // and 1 active, frame two has 0 and 2; a Normal flag surviving into the second value would
        // mean the flags accumulate.
        PassInput first = pass.Input;
        scene.Probe.Inactive.Clear();
        scene.Probe.Inactive.Add(1);
        scene.RenderFrame();

        Assert.Equal(PassInput.Depth | PassInput.Normal, first);
        Assert.Equal(PassInput.Depth | PassInput.Motion, pass.Input);
    }

    [Fact]
    public void When_no_renderer_is_active_the_pass_is_not_enqueued_and_inactive_renderers_stay_uninitialised()
    {
        using var scene = new PostProcessScene();
        scene.AddCamera();
        scene.Install([PostProcessScene.ProbeName, PostProcessScene.ProbeName]);
        scene.Probe.Inactive.UnionWith([0, 1]);

        scene.RenderFrame();
        // Both facts are read before the second frame, which does enqueue the pass and allocate
        // the intermediate target.
        bool enqueuedWithNoneActive = scene.Device.Events.Any(e => e.Kind == RecordedEventKind.PushGroup && e.Name == PassGroup);
        bool allocatedWithNoneActive = scene.Global("_IntermediateRT0") is not null;
        scene.Probe.Inactive.Remove(1);
        scene.RenderFrame();

        Assert.False(enqueuedWithNoneActive);
        Assert.False(allocatedWithNoneActive);
        Assert.False(scene.Probe.Renderers[0].Initialized);
        Assert.True(scene.Probe.Renderers[1].Initialized);
        Assert.Equal(["render 1 _CameraColorTexture -> _IntermediateRT0"], scene.Probe.Steps.Where(s => s.StartsWith("render", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_pass_leaves_the_screen_size_and_the_after_post_process_texture_as_globals()
    {
        using var scene = new PostProcessScene();
        Camera camera = scene.AddCamera();
        camera.TargetTexture = new TargetTexture("Small", new TargetDesc(64, 32));
        Texture? after = null, cameraColor = null;
        // The globals are captured by a pass running inside the frame, because the
        // after-post-process texture is no longer bound once the frame has ended.
        scene.Install([PostProcessScene.ProbeName], new PassFeature(new CallbackPass("Later", PipelineEvent.AfterRendering + 1, (_, _) =>
        {
            after = scene.Global("_AfterPostProcessTexture");
            cameraColor = scene.Global("_CameraColorTexture");
        })));

        scene.RenderFrame();

        Assert.Equal(new Vector4(64, 32, 1f / 64, 1f / 32), scene.Engine.Rendering.Globals.GetVector(ShaderIds.Get("_ScreenSize")));
        Assert.NotNull(after);
        Assert.Same(cameraColor, after);
        // The camera colour is freed with its camera, and no global names it afterwards.
        Assert.Null(scene.Global("_AfterPostProcessTexture"));
    }
}
