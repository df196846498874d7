/*
 * Checks how the pipeline's render scale becomes target sizes, what it keeps when set out of
 * range, and how the level of detail settings guard their values. Each test builds its own
 * recording scene, so nothing set in one carries over to another. In the size test a pass notes
 * each camera's target during the frame, and the notes are then compared with the recorded
 * allocation and the final present draw.
 */
using System.Numerics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Rendering;

public sealed class RenderScaleTests
{
    /// <summary>
    /// Fractions of a pixel are cut off, not rounded: at 0.33 the full 320 by 180 gives 105.6 by
    /// 59.4, and 105 by 59 is expected.
    /// </summary>
    [Theory]
    [InlineData(1f, 320, 180)]
    [InlineData(0.5f, 160, 90)]
    [InlineData(1.5f, 480, 270)]
    [InlineData(0.33f, 105, 59)]
    public void Cameras_of_the_window_draw_at_the_render_scale_and_cameras_with_a_target_at_its_size(float scale, int width, int height)
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Camera);
        Camera mirror = scene.AddCamera("Mirror", Vector3.Zero, depth: -1);
        mirror.TargetTexture = new TargetTexture("Mirror target", new TargetDesc(64, 32));
        var seen = new Dictionary<string, TargetDesc>();
        scene.InstallPasses(new CallbackPass("Sizes", PipelineEvent.AfterOpaques, (_, frame) => seen[frame.Camera.Name] = frame.Target));
        scene.Pipeline.RenderScale = scale;

        scene.RenderFrame();

        Assert.Equal((width, height), (seen["Main Camera"].Width, seen["Main Camera"].Height));
        Assert.Equal((64, 32), (seen["Mirror"].Width, seen["Mirror"].Height));
        TargetTexture mainColor = scene.Events.Last(e => e.Kind == RecordedEventKind.AllocateTemporary && e.Name == "_CameraColorTexture").Source!;
        Assert.Equal((width, height), (mainColor.Width, mainColor.Height));
        RecordedEvent present = scene.DrawsIn("Present").Last();
        Assert.True(present.Targets.Window);
        Assert.Same(mainColor, present.Draw.Source);
    }

    /// <summary>
    /// NaN is neither below the minimum nor above the maximum, so no bound can claim it; it is
    /// expected to become 1.
    /// </summary>
    [Theory]
    [InlineData(0.01f, CameraPipeline.MinRenderScale)]
    [InlineData(5f, CameraPipeline.MaxRenderScale)]
    [InlineData(float.NaN, 1f)]
    public void A_render_scale_set_outside_its_range_is_kept_within_it(float set, float kept)
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Empty);

        scene.Pipeline.RenderScale = set;

        Assert.Equal(kept, scene.Pipeline.RenderScale);
    }

    [Fact]
    public void Level_of_detail_settings_start_at_every_level_unbiased_and_refuse_impossible_values()
    {
        using RenderScene scene = RenderScene.Recording(RenderSceneContent.Empty);
        LevelOfDetail detail = scene.World.LevelOfDetail;
        Assert.Equal((0, 1f), (detail.MaximumLevel, detail.Bias));

        detail.MaximumLevel = 1;
        detail.Bias = 0.5f;

        Assert.Equal((1, 0.5f), (detail.MaximumLevel, detail.Bias));
        Assert.Throws<ArgumentOutOfRangeException>(() => detail.MaximumLevel = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => detail.Bias = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => detail.Bias = -0.5f);
        // The refused values must leave the last good ones in place, so a setter has to check
        // before it stores.
        Assert.Equal((1, 0.5f), (detail.MaximumLevel, detail.Bias));
    }
}
