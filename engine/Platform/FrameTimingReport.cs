using System.Globalization;
using Mirvo.Engine.Rendering;

namespace Mirvo.Engine.Platform;

/// <summary>
/// Where a run's frames go: every <see cref="Every"/> frames it writes the mean main-thread time of a
/// frame (its present included), the bytes the process allocated per frame, and the mean GPU time of
/// each camera's stages and passes, one row each in drawing order. Adding a frame allocates nothing
/// once every row has been seen; the bytes count the frames between reports, not the writing of one.
/// </summary>
public sealed class FrameTimingReport
{
    private readonly TextWriter _output;
    private readonly Dictionary<(string Camera, string Pass), Row> _rows = [];
    private readonly List<Row> _order = [];
    private int _frames;
    private double _frameMilliseconds;
    private long _allocatedAtStart;

    /// <summary>A report of every <paramref name="every"/> frames (at least one) written to <paramref name="output"/>.</summary>
    public FrameTimingReport(int every, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        Every = Math.Max(1, every);
        _output = output;
        _allocatedAtStart = GC.GetTotalAllocatedBytes(precise: true);
    }

    /// <summary>The number of frames each report covers.</summary>
    public int Every { get; }

    /// <summary>Adds one frame: its main-thread time and the GPU times the pipeline has for its latest measured frame.</summary>
    public void Add(double frameMilliseconds, IReadOnlyList<PassTiming> timings)
    {
        ArgumentNullException.ThrowIfNull(timings);
        _frameMilliseconds += frameMilliseconds;
        Row? previous = null;
        for (int i = 0; i < timings.Count; i++)
        {
            PassTiming timing = timings[i];
            if (!_rows.TryGetValue((timing.Camera, timing.Pass), out Row? row))
            {
                // A stage first drawn in a later frame (a wave that starts) goes where it is drawn, after the one before it.
                row = new Row(timing.Camera, timing.Pass);
                _rows.Add((timing.Camera, timing.Pass), row);
                _order.Insert(previous is null ? 0 : _order.IndexOf(previous) + 1, row);
            }
            row.Add(timing.GpuMilliseconds);
            previous = row;
        }
        if (++_frames < Every)
            return;
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - _allocatedAtStart;
        Write(allocated);
        _frames = 0;
        _frameMilliseconds = 0;
        for (int i = 0; i < _order.Count; i++)
            _order[i].Reset();
        _allocatedAtStart = GC.GetTotalAllocatedBytes(precise: true);
    }

    private void Write(long allocated)
    {
        CultureInfo invariant = CultureInfo.InvariantCulture;
        _output.WriteLine(string.Format(invariant, "Frame timings over {0} frames: {1:0.00} ms a frame on the main thread, {2:0} bytes allocated a frame",
            _frames, _frameMilliseconds / _frames, (double)allocated / _frames));
        _output.WriteLine("   GPU ms  camera: stage or pass");
        double total = 0;
        for (int i = 0; i < _order.Count; i++)
        {
            Row row = _order[i];
            if (row.Count == 0)
                continue;
            double mean = row.Milliseconds / row.Count;
            total += mean;
            _output.WriteLine(string.Format(invariant, "  {0,7:0.000}  {1}: {2}", mean, row.Camera, row.Pass));
        }
        _output.WriteLine(string.Format(invariant, "  {0,7:0.000}  (sum; nested passes count twice)", total));
        _output.Flush();
    }

    private sealed class Row(string camera, string pass)
    {
        public string Camera { get; } = camera;
        public string Pass { get; } = pass;
        public double Milliseconds { get; private set; }
        public int Count { get; private set; }

        public void Add(double milliseconds)
        {
            Milliseconds += milliseconds;
            Count++;
        }

        public void Reset() => (Milliseconds, Count) = (0, 0);
    }
}
