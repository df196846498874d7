/*
 * Checks the Gaussian blur feature and its interface variant, which takes its parameters from a
 * volume. Tests render with the project's blur material and compare the recorded blits, the blur
 * size each one saw and the log. Both features report a missing material whenever they are
 * enqueued. The interface pass is enqueued even while its volume is off and then draws nothing, so
 * an enqueued pass does not imply a blur.
 */
using System.Globalization;
using System.Numerics;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Volumes;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

public sealed class GaussianBlurTests
{
    /// <summary>
    /// Also serves to tell blur draws from plain copies, which use another shader inside the same
    /// group.
    /// </summary>
    private const string Blur = "Hidden/GaussianBlur";
    private static readonly int BlurSizeId = ShaderIds.Get("_BlurSize");

    /// <summary>
    /// The working size is the screen size divided as integers: 320 by 180 over 3 gives 106 by 60.
    /// A divisor of 0 or -4 acts as 1. With no iterations, the image is only copied into Temp1 and
    /// back.
    /// </summary>
    [Theory]
    [InlineData(3, 0.6f, 2, 160, 90)]
    [InlineData(1, 2f, 3, 106, 60)]
    [InlineData(0, 0.6f, 1, 320, 180)]
    [InlineData(2, 0.5f, 0, 320, 180)]
    [InlineData(2, 0.5f, -4, 320, 180)]
    public void Each_iteration_blurs_both_ways_through_the_pair_at_the_working_size_and_the_result_is_copied_back(
        int iterations, float blurSize, int downSample, int width, int height)
    {
        using RenderScene scene = RenderScene.Recording();
        var feature = new GaussianBlurFeature();
        feature.settings.myMat = BlurMaterial(scene);
        feature.settings.iterations = iterations;
        feature.settings.blurSize = blurSize;
        feature.settings.downSample = downSample;
        scene.Install(feature);

        scene.RenderFrame();

        // Each blur blit is followed by the "_BlurSize" it saw.
        List<string> steps = RecordedSteps.In(scene.Events, "GaussianBlur", e =>
            e.Draw.Material.Shader.Name == Blur ? e.Globals!.GetFloat(BlurSizeId).ToString("0.###", CultureInfo.InvariantCulture) : null);
        string size = $"{width}x{height} Rgba16F";
        var expected = new List<string> { $"get Temp1 {size}", "_CameraColorTexture -> Temp1 copy" };
        for (int i = 0; i < iterations; i++)
        {
            // The size grows by blurSize with each iteration and is shared by its two passes: 0.6
            // gives 1, 1.6 and 2.2.
            string blurSizeText = (1f + i * blurSize).ToString("0.###", CultureInfo.InvariantCulture);
            // Each target is released as soon as it has been read. Since pass 1 writes back into
            // Temp1, the result sits there after any number of iterations, which is why the
            // closing copy reads Temp1.
            expected.AddRange(
            [
                $"get Temp2 {size}", $"Temp1 -> Temp2 {Blur}:0 {blurSizeText}", "release Temp1",
                $"get Temp1 {size}", $"Temp2 -> Temp1 {Blur}:1 {blurSizeText}", "release Temp2",
            ]);
        }
        expected.AddRange(["Temp1 -> _CameraColorTexture copy", "release Temp1"]);
        Assert.Equal(expected, steps);
        List<string> order = scene.CameraSteps();
        // The offsets of one make both bounds exclusive, so the blur has to lie strictly between
        // the two steps.
        Assert.InRange(order.IndexOf("Main Camera: GaussianBlurPass"), order.IndexOf("Main Camera: Transparents") + 1, order.IndexOf("Main Camera: Post-processing") - 1);
        Assert.Empty(scene.Log.Texts);
    }

    [Fact]
    public void Without_a_material_the_error_is_written_at_every_enqueue_and_nothing_is_blurred()
    {
        using RenderScene scene = RenderScene.Recording();
        scene.AddCamera("Second Camera", new Vector3(0, 3, -6), depth: 1);
        scene.Install(new GaussianBlurFeature(), new UIGaussianBlurFeature());

        scene.RenderFrame(2);

        // Two features, two cameras, two frames.
        Assert.Equal(Enumerable.Repeat("高斯模糊没有创建材质", 8), scene.Log.Texts);
        Assert.Empty(scene.DrawsIn("GaussianBlur"));
    }

    [Fact]
    public void The_check_and_the_blits_use_the_material_the_settings_hold_at_each_enqueue()
    {
        using RenderScene scene = RenderScene.Recording();
        var feature = new GaussianBlurFeature();
        feature.settings.myMat = BlurMaterial(scene);
        scene.Install(feature);
        // Shares the shader with the first material, so only the identity of the material reveals
        // which one was used.
        var replacement = new Material(feature.settings.myMat.Shader, "Replacement");

        feature.settings.myMat = replacement;
        scene.RenderFrame();
        List<RecordedEvent> withReplacement = scene.DrawsIn("GaussianBlur");
        feature.settings.myMat = null;
        scene.RenderFrame();

        Assert.All(withReplacement.Where(d => d.Draw.Material.Shader.Name == Blur), d => Assert.Same(replacement, d.Draw.Material));
        // Three iterations of two passes each, with the iteration count left at its default.
        Assert.Equal(6, withReplacement.Count(d => d.Draw.Material == replacement));
        Assert.Empty(scene.DrawsIn("GaussianBlur"));
        // A single message: the first frame had a material, and the second has one camera and one
        // feature.
        Assert.Equal(["高斯模糊没有创建材质"], scene.Log.Texts);
    }

    [Fact]
    public void The_interface_blur_records_nothing_until_its_volume_is_switched_on_and_then_follows_the_volume()
    {
        using RenderScene scene = RenderScene.Recording();
        var feature = new UIGaussianBlurFeature();
        feature.settings.myMat = BlurMaterial(scene);
        // Not read by the interface blur.
        feature.settings.iterations = 1;
        feature.settings.downSample = 8;
        scene.Install(feature);
        UIGaussianBlurVolume component = null!;
        scene.AddVolume(profile => component = profile.Add<UIGaussianBlurVolume>());
        // Overridden while the effect is still off, to show that a parameter alone does not start
        // the blur.
        component.iterations.Value = 7;
        component.iterations.Overridden = true;

        scene.RenderFrame();
        // Recorded before the second frame replaces the events. The pass is expected to be
        // enqueued here, with no draws inside it.
        bool enqueuedWhileOff = scene.Events.Any(e => e.Kind == RecordedEventKind.PushGroup && e.Name == "UIGaussianBlurPass");
        List<RecordedEvent> whileOff = scene.DrawsIn("GaussianBlur");
        component.enableEffect.Value = true;
        component.enableEffect.Overridden = true;
        scene.RenderFrame();

        Assert.True(enqueuedWhileOff);
        Assert.Empty(whileOff);
        List<RecordedEvent> blurs = scene.DrawsIn("GaussianBlur").FindAll(d => d.Draw.Material.Shader.Name == Blur);
        Assert.Equal(14, blurs.Count);
        // Seven iterations with the default step of 0.6 run from 1 to 4.6, each size appearing
        // twice, which accounts for the 14 blits.
        float[] expected = [.. Enumerable.Range(0, 7).SelectMany(i => new[] { 1f + i * 0.6f, 1f + i * 0.6f })];
        Assert.Equal(expected, blurs.Select(d => d.Globals!.GetFloat(BlurSizeId)), (a, b) => MathF.Abs(a - b) < 1e-5f);
        // Half the screen size comes from the volume's default; the feature's setting of 8 would
        // have given 40 by 22.
        Assert.All(blurs, d => Assert.Equal((160, 90), (d.Targets.Color0!.Width, d.Targets.Color0.Height)));
        Assert.Empty(scene.Log.Texts);
    }

    /// <summary>
    /// Assignment itself limits the values, with no frame needed. Iterations stay within 0 to 7,
    /// the blur size within 0.2 to 3 and the divisor within 1 to 8; the last row lies inside all
    /// three ranges and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0.05f, 0.2f, 0, 1)]
    [InlineData(12, 7, 9f, 3f, 20, 8)]
    [InlineData(5, 5, 1.5f, 1.5f, 4, 4)]
    public void The_interface_volume_keeps_its_parameters_within_their_ranges(int iterations, int keptIterations, float blurSize, float keptBlurSize, int downSample, int keptDownSample)
    {
        var volume = new UIGaussianBlurVolume();

        volume.iterations.Value = iterations;
        volume.blurSize.Value = blurSize;
        volume.downSample.Value = downSample;

        Assert.Equal((keptIterations, keptBlurSize, keptDownSample), (volume.iterations.Value, volume.blurSize.Value, volume.downSample.Value));
        Assert.False(new UIGaussianBlurVolume().IsActive());
    }

    /// <summary>
    /// The null-forgiving mark checks nothing at run time: if the lookup found no material, the
    /// features would receive null and log their error.
    /// </summary>
    private static Material BlurMaterial(RenderScene scene) => scene.World.FindMaterial("GaussianBlur")!;
}
