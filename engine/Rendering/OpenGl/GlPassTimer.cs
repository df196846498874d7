using Silk.NET.OpenGL;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Per-pass GPU times from timestamp queries. Timestamps rather than elapsed-time queries because
/// passes nest (a camera drawn inside a pass) and elapsed-time queries cannot. A frame's queries are
/// read when its slot comes round again, a few frames later, when the GPU has long finished them.
/// </summary>
internal sealed class GlPassTimer : IDisposable
{
    private const int FramesInFlight = 3;

    private readonly GL _gl;
    private readonly List<Entry>[] _frames = [[], [], []];
    private readonly Stack<uint> _freeQueries = new();
    private readonly Stack<int> _open = new();
    private readonly List<PassTiming> _timings = [];
    private int _current = -1;
    private long _framesStarted;

    public GlPassTimer(GL gl) => _gl = gl;

    /// <summary>The times of the latest frame that was read back.</summary>
    public IReadOnlyList<PassTiming> Timings => _timings;

    public void BeginFrame()
    {
        _current = (_current + 1) % FramesInFlight;
        // The slot's last frame may have timed nothing; its (empty) table is still the latest.
        if (_framesStarted++ >= FramesInFlight)
            Collect(_frames[_current]);
        _open.Clear();
    }

    public void Begin(string camera, string pass)
    {
        if (_current < 0)
            return;
        List<Entry> entries = _frames[_current];
        uint start = Query(), end = Query();
        _gl.QueryCounter(start, QueryCounterTarget.Timestamp);
        _open.Push(entries.Count);
        entries.Add(new Entry(camera, pass, start, end));
    }

    public void End()
    {
        if (_open.TryPop(out int index))
            _gl.QueryCounter(_frames[_current][index].End, QueryCounterTarget.Timestamp);
    }

    private void Collect(List<Entry> entries)
    {
        _timings.Clear();
        for (int i = 0; i < entries.Count; i++)
        {
            Entry entry = entries[i];
            _gl.GetQueryObject(entry.Start, QueryObjectParameterName.Result, out ulong start);
            _gl.GetQueryObject(entry.End, QueryObjectParameterName.Result, out ulong end);
            _timings.Add(new PassTiming(entry.Camera, entry.Pass, end > start ? (end - start) / 1_000_000.0 : 0));
            _freeQueries.Push(entry.Start);
            _freeQueries.Push(entry.End);
        }
        entries.Clear();
    }

    private uint Query() => _freeQueries.TryPop(out uint query) ? query : _gl.GenQuery();

    public void Dispose()
    {
        foreach (List<Entry> entries in _frames)
        {
            foreach (Entry entry in entries)
            {
                _gl.DeleteQuery(entry.Start);
                _gl.DeleteQuery(entry.End);
            }
            entries.Clear();
        }
        while (_freeQueries.TryPop(out uint query))
            _gl.DeleteQuery(query);
    }

    private readonly record struct Entry(string Camera, string Pass, uint Start, uint End);
}
