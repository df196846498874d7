/*
 * Compares the filmic tonemapping drawn on OpenGL with the same curve computed on the CPU by
 * Curve. Tonemapped clears a tiny camera to a dark and then a bright input, applies the curve
 * parameters through a volume, and returns the first pixel as floats. Ordinary parameters are
 * checked against Curve; degenerate ones, where its divisions break down, are checked only for
 * range or for a flat result. The order slope, toe, shoulder, black, white is shared by the test
 * data, the parameter array and Curve.
 */
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Platform;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Volumes;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

[Collection(OpenGlCollection.Name)]
public sealed class GlTonemappingTests(OffscreenGl gl)
{
    /// <summary>
    /// Dark spans deep shadow, middle grey and a mid tone; Bright starts at 1 and goes well beyond
    /// it, to reach the shoulder.
    /// </summary>
    private static readonly Color Dark = new(0.02f, 0.18f, 0.5f);
    private static readonly Color Bright = new(1f, 2f, 6f);

    [Fact]
    public void Middle_grey_stays_middle_grey_with_the_default_curve()
    {
        // Tests the reference itself without a GPU. For 0.18 the log is -0.745, below the toe's
        // match point of about -0.390, so the toe alone applies: 0.9 / (1 + e^1.386) = 0.9 / 5 =
        // 0.18.
        Assert.Equal(0.18f, Curve(0.18f, 0.88f, 0.55f, 0.26f, 0f, 0.035f), 3);
    }

    /// <summary>
    /// The third row has a toe above 0.8 and so takes the other branch for the toe's match point in
    /// Curve.
    /// </summary>
    [Theory]
    [InlineData(0.88f, 0.55f, 0.26f, 0f, 0.035f)]
    [InlineData(0.7f, 0.3f, 0.5f, 0.05f, 0.1f)]
    [InlineData(1f, 0.9f, 0.1f, 0.2f, 0f)]
    public void The_post_processing_follows_the_filmic_curve_of_the_volume(float slope, float toe, float shoulder, float black, float white)
    {
        foreach ((Color input, float[] output) in Tonemapped(slope, toe, shoulder, black, white))
        {
            // The curve is applied per channel, so one pixel tests three inputs. The reference is
            // clamped because a white clip above 0 lets it rise past 1.
            float[] channels = [input.R, input.G, input.B];
            for (int c = 0; c < 3; c++)
                Assert.Equal(Math.Clamp(Curve(channels[c], slope, toe, shoulder, black, white), 0f, 1f), output[c], 2);
        }
    }

    /// <summary>
    /// A slope of 0, a toe of 1 with no black clip and a shoulder of 1 with no white clip make
    /// divisors in the curve zero. NaN fails the range check as well, since .NET orders it below
    /// every number.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.55f, 0.26f, 0f, 0.035f)]
    [InlineData(0.88f, 1f, 0.26f, 0f, 0.035f)]
    [InlineData(0.88f, 0.55f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 1f, 0f, 0f)]
    public void Degenerate_parameters_still_give_finite_displayable_pixels(float slope, float toe, float shoulder, float black, float white)
    {
        foreach ((_, float[] output) in Tonemapped(slope, toe, shoulder, black, white))
            Assert.All(output[..3], v => Assert.InRange(v, 0f, 1f));
    }

    [Fact]
    public void A_slope_of_0_flattens_the_curve_to_middle_grey()
    {
        foreach ((_, float[] output) in Tonemapped(0f, 0.55f, 0.26f, 0f, 0.035f))
            Assert.All(output[..3], v => Assert.Equal(0.18f, v, 2));
    }

    /// <summary>
    /// For a dark and a bright input, the first pixel of one camera cleared to it and tonemapped
    /// by a volume with these parameters, read from a float target.
    /// </summary>
    private List<(Color Input, float[] Output)> Tonemapped(float slope, float toe, float shoulder, float black, float white) =>
        gl.Run(window => new[] { Dark, Bright }.Select(input => (input, Tonemapped(window, input, [slope, toe, shoulder, black, white]))).ToList());

    private static float[] Tonemapped(SdlGlWindow window, Color input, float[] parameters)
    {
        using RenderScene run = RenderScene.OnGl(window, RenderSceneContent.Empty);
        Camera camera = run.AddCamera("Camera", Vector3.Zero);
        camera.Clear = CameraClear.Color;
        camera.Background = input;
        // A float target keeps the result from being rounded to bytes, which the comparison to two
        // decimals relies on.
        camera.TargetTexture = new TargetTexture("Output", new TargetDesc(4, 4, TextureFormat.Rgba32F));
        run.Install(new UE4_Tonemapping());
        run.AddVolume(profile =>
        {
            TonemappingVolume volume = profile.Add<TonemappingVolume>();
            volume.enableEffect.Value = true;
            volume.enableEffect.Overridden = true;
            // Must stay in the order of the parameters array, since the loop pairs the two by
            // index.
            ClampedFloatValue[] curve = [volume.FilmSlope, volume.FilmToe, volume.FilmShoulder, volume.FilmBlackClip, volume.FilmWhiteClip];
            for (int i = 0; i < curve.Length; i++)
            {
                curve[i].Value = parameters[i];
                curve[i].Overridden = true;
            }
        });
        run.RenderFrame();
        // Inside the helper, so that each input's run must also be free of log entries.
        Assert.Empty(run.Log.Texts);
        return run.Gl.ReadColor(camera.TargetTexture)[..4];
    }

    /// <summary>The filmic curve as a reference (toe, straight part and shoulder in log space, middle grey anchored), for one channel.</summary>
    private static float Curve(float x, float slope, float toe, float shoulder, float black, float white)
    {
        // The heights the toe and shoulder sigmoids span, including what the clips add below 0 and
        // above 1.
        double toeScale = 1 + black - toe, shoulderScale = 1 + white - shoulder;
        const double inMatch = 0.18, outMatch = 0.18;
        double toeMatch;
        // With a long toe, middle grey lies on the straight part, so the match point comes from
        // the line; otherwise it lies on the toe, and the sigmoid is inverted to find it. Both put
        // 0.18 in at 0.18 out.
        if (toe > 0.8)
        {
            toeMatch = (1 - toe - outMatch) / slope + Math.Log10(inMatch);
        }
        else
        {
            double bt = (outMatch + black) / toeScale - 1;
            toeMatch = Math.Log10(inMatch) - 0.5 * Math.Log((1 + bt) / (1 - bt)) * (toeScale / slope);
        }
        double straightMatch = (1 - toe) / slope - toeMatch;
        double shoulderMatch = shoulder / slope - straightMatch;
        double logColor = Math.Log10(x);
        double straight = slope * (logColor + straightMatch);
        // At toeMatch both the sigmoid and the line equal 1 - toe, so the change between them has
        // no jump; the shoulder meets the line at the value shoulder in the same way.
        double toeColor = logColor < toeMatch ? -black + 2 * toeScale / (1 + Math.Exp(-2 * slope / toeScale * (logColor - toeMatch))) : straight;
        double shoulderColor = logColor > shoulderMatch ? 1 + white - 2 * shoulderScale / (1 + Math.Exp(2 * slope / shoulderScale * (logColor - shoulderMatch))) : straight;
        double t = Math.Clamp((logColor - toeMatch) / (shoulderMatch - toeMatch), 0, 1);
        // The match points can come in reverse order, as with the defaults (shoulder about -0.606,
        // toe about -0.390). The division then runs backwards, and the flip makes dark inputs take
        // the toe again.
        t = shoulderMatch < toeMatch ? 1 - t : t;
        // Smoothstep, so the blend from toe to shoulder starts and ends without a kink.
        t = (3 - 2 * t) * t * t;
        return (float)Math.Max(0, toeColor + (shoulderColor - toeColor) * t);
    }
}
