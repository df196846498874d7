using System.Runtime.CompilerServices;

namespace Mirvo.Desktop.Tests;

/// <summary>
/// Each demo scene's deterministic frame, drawn by the program on SDL's offscreen GL device, against
/// its golden image in tests/golden/. A pixel differs when one of its channels is off by more than
/// <see cref="Tolerance"/>; a few such pixels are allowed, so a driver's rounding passes and a broken
/// pass does not. A failure writes the frame and a picture of the difference into golden-failures/
/// beside the test output and names both.
/// <para>
/// After a change meant to alter a picture, write the golden images anew with
/// scripts/update-golden-images.sh (it runs these tests with MIRVO_WRITE_GOLDEN=1).
/// </para>
/// </summary>
public sealed class GoldenImageTests(DemoFrames frames) : IClassFixture<DemoFrames>
{
    private const int Tolerance = 6;
    private const double DifferingShareAllowed = 0.002;

    public static TheoryData<string> Scenes() => new(DemoScenes.Names);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_frame_of_a_demo_scene_matches_its_golden_image(string scene)
    {
        AppRun run = frames.Of(scene);

        Assert.True(run.Code == 0, $"The run of '{scene}' ended with code {run.Code}: {run.Error}");
        Assert.Empty(run.Problems);
        RgbaImage frame = run.Screenshot!;
        string golden = GoldenPath(scene);
        if (Environment.GetEnvironmentVariable("MIRVO_WRITE_GOLDEN") == "1")
        {
            frame.Write(golden);
            return;
        }
        Assert.True(File.Exists(golden), $"'{scene}' has no golden image {golden}; write it with scripts/update-golden-images.sh.");
        ImageDifference difference = ImageDifference.Between(RgbaImage.Read(golden), frame, Tolerance);
        int allowed = (int)(frame.Width * frame.Height * DifferingShareAllowed);
        if (difference.DifferingPixels <= allowed)
            return;
        string failures = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "golden-failures")).FullName;
        string actualPath = Path.Combine(failures, $"{scene}.actual.png");
        string differencePath = Path.Combine(failures, $"{scene}.difference.png");
        frame.Write(actualPath);
        difference.Picture.Write(differencePath);
        Assert.Fail($"'{scene}' differs from {golden} in {difference.DifferingPixels} pixels (at most {allowed} may differ by more than {Tolerance}; "
            + $"the largest difference is {difference.Largest}). The frame: {actualPath}; the difference: {differencePath}.");
    }

    [Fact]
    public void A_fixed_step_draws_the_same_frame_on_every_run()
    {
        AppRun first = frames.Of(DemoFrames.RepeatedScene);
        AppRun second = frames.Repeated;

        Assert.Equal((0, 0), (first.Code, second.Code));
        Assert.Equal(first.Screenshot!.Rgba, second.Screenshot!.Rgba);
    }

    private static string GoldenPath(string scene, [CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "golden", $"{scene}.png"));
}
