using System.Diagnostics;
using System.Globalization;

namespace Mirvo.Benchmarks;

/// <summary>
/// A whole-process counter run (<c>frame-cost engine|boot [frames]</c>): the boot scene's frame on the
/// real OpenGL device at 1280 x 720 against one full-screen RGBA16F copy, the two measured in turn
/// frame by frame so that the machine's drift touches both alike, and the bytes the GC counted over
/// all the frames, on every thread and on the frame's own. Prints the medians, their ratio and the
/// bytes per frame.
/// </summary>
internal static class FrameCostRun
{
    public static int Run(string[] args)
    {
        string content = args.Length > 1 ? args[1] : "engine";
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1000;
        using var app = new OffscreenApp(gui: true, content == "engine" ? EngineContent.Make() : null);
        try
        {
            GameEngineExtensions.LoadBootSceneContent(app.Engine);
            var copy = new FullScreenCopy(app);
            // Past the splash, every first-use compile and the scan demo's first waves, whose first
            // run of code would count as allocation of the steady frames.
            for (int i = 0; i < 800; i++)
            {
                app.Frame();
                copy.Run();
            }
            var frameTimes = new double[frames];
            var copyTimes = new double[frames];
            long allocated = GC.GetTotalAllocatedBytes(precise: true), onFrameThread = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                app.Frame();
                frameTimes[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                start = Stopwatch.GetTimestamp();
                copy.Run();
                copyTimes[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
            onFrameThread = GC.GetAllocatedBytesForCurrentThread() - onFrameThread;
            double frame = Median(frameTimes), floor = Median(copyTimes);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0} boot scene, {1} frames: frame {2:0.00} ms, copy {3:0.00} ms, {4:0.0} copies a frame, {5:0} bytes allocated a frame ({6:0} on the frame's thread)",
                content, frames, frame, floor, frame / floor, (double)allocated / frames, (double)onFrameThread / frames));
            return 0;
        }
        finally
        {
            EngineContent.Remove();
        }
    }

    private static double Median(double[] values)
    {
        double[] sorted = [.. values];
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
