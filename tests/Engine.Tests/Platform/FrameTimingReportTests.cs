/*
 * Checks that FrameTimingReport stays silent until its set number of frames is in, then writes one
 * block of means and begins again from nothing. The stage lines start at the third line of a
 * block, and a closing line gives their sum.
 */
using Mirvo.Engine.Platform;
using Mirvo.Engine.Rendering;

namespace Mirvo.Engine.Tests.Platform;

public sealed class FrameTimingReportTests
{
    [Fact]
    public void Every_n_frames_it_writes_the_mean_frame_and_each_stage_s_mean_in_drawing_order_then_starts_again()
    {
        var output = new StringWriter();
        var report = new FrameTimingReport(2, output);
        PassTiming[] first = [new("Main", "Opaques", 1.0), new("Main", "Present", 3.0)];
        PassTiming[] second = [new("Main", "Opaques", 2.0), new("Main", "Present", 1.0), new("UI", "Present", 0.5)];

        report.Add(10, first);
        Assert.Empty(output.ToString());
        report.Add(20, second);
        string written = output.ToString();
        // Two more frames fill a second block. Its means, 40 and 2.000, hold only if nothing of
        // the first block is carried over.
        report.Add(40, second);
        report.Add(40, second);

        string[] lines = written.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("Frame timings over 2 frames: 15.00 ms a frame on the main thread, ", lines[0], StringComparison.Ordinal);
        // Opaques is (1 + 2) / 2 and Present (3 + 1) / 2. The UI stage ran in one frame and shows
        // 0.500, not 0.250, so a stage's mean is over the frames that drew it.
        Assert.Equal(["1.500  Main: Opaques", "2.000  Main: Present", "0.500  UI: Present", "4.000  (sum; nested passes count twice)"], lines[2..]);
        Assert.Contains("40.00 ms a frame", output.ToString()[written.Length..], StringComparison.Ordinal);
        Assert.Contains("2.000  Main: Opaques", output.ToString()[written.Length..], StringComparison.Ordinal);
    }

    [Fact]
    public void A_stage_first_drawn_in_a_later_frame_is_listed_where_it_is_drawn()
    {
        var output = new StringWriter();
        var report = new FrameTimingReport(3, output);

        report.Add(10, [new("Main", "Opaques", 1.0), new("Main", "Present", 1.0)]);
        report.Add(10, [new("Main", "Opaques", 1.0), new("Main", "Scan", 2.0), new("Main", "Present", 1.0)]);
        report.Add(10, [new("Main", "Opaques", 1.0), new("Main", "Scan", 2.0), new("Main", "Present", 1.0)]);

        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The range drops the two heading lines and the sum. Scan ran in two frames of three and
        // still stands between its neighbours.
        Assert.Equal(["1.000  Main: Opaques", "2.000  Main: Scan", "1.000  Main: Present"], lines[2..^1]);
    }
}
