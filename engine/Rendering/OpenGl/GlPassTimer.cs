using Silk.NET.OpenGL;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// GPU times of the pipeline's stages and passes from timestamp queries. Timestamps rather than
/// elapsed-time queries because timed spans nest (a camera drawn inside a pass) and elapsed-time
/// queries cannot. A frame's queries wait until every one of their results is available, then are
/// read (the oldest finished frame first) and used again; a frame that waits too long is dropped, so
/// reading never stalls the GPU and the queries never pile up.
/// </summary>
internal sealed class GlPassTimer : IDisposable
{
    private const int MaxWaitingFrames = 8;

    private readonly GL _gl;
    private readonly Queue<List<Entry>> _waiting = new();
    private readonly Stack<List<Entry>> _spareFrames = new();
    private readonly Stack<uint> _freeQueries = new();
    private readonly Stack<int> _open = new();
    private readonly List<PassTiming> _timings = [];
    private List<Entry>? _current;

    public GlPassTimer(GL gl) => _gl = gl;

    /// <summary>The times of the latest frame that was read back.</summary>
    public IReadOnlyList<PassTiming> Timings => _timings;

    public void BeginFrame()
    {
        if (_current is not null)
            _waiting.Enqueue(_current);
        _current = _spareFrames.TryPop(out List<Entry>? spare) ? spare : [];
        _open.Clear();
        Collect();
    }

    public void Begin(string camera, string pass)
    {
        if (_current is null)
            return;
        uint start = Query(), end = Query();
        _gl.QueryCounter(start, QueryCounterTarget.Timestamp);
        _open.Push(_current.Count);
        _current.Add(new Entry(camera, pass, start, end));
    }

    public void End()
    {
        if (_current is not null && _open.TryPop(out int index))
            _gl.QueryCounter(_current[index].End, QueryCounterTarget.Timestamp);
    }

    /// <summary>Reads every waiting frame whose results are all in, oldest first; the newest read is the table.</summary>
    private void Collect()
    {
        while (_waiting.TryPeek(out List<Entry>? frame) && (IsAvailable(frame) || _waiting.Count > MaxWaitingFrames))
        {
            _waiting.Dequeue();
            if (IsAvailable(frame))
                Read(frame);
            Recycle(frame);
        }
    }

    private bool IsAvailable(List<Entry> frame)
    {
        for (int i = frame.Count - 1; i >= 0; i--)
        {
            _gl.GetQueryObject(frame[i].End, QueryObjectParameterName.ResultAvailable, out int endReady);
            _gl.GetQueryObject(frame[i].Start, QueryObjectParameterName.ResultAvailable, out int startReady);
            if (endReady == 0 || startReady == 0)
                return false;
        }
        return true;
    }

    private void Read(List<Entry> frame)
    {
        _timings.Clear();
        for (int i = 0; i < frame.Count; i++)
        {
            Entry entry = frame[i];
            _gl.GetQueryObject(entry.Start, QueryObjectParameterName.Result, out ulong start);
            _gl.GetQueryObject(entry.End, QueryObjectParameterName.Result, out ulong end);
            _timings.Add(new PassTiming(entry.Camera, entry.Pass, end > start ? (end - start) / 1_000_000.0 : 0));
        }
    }

    private void Recycle(List<Entry> frame)
    {
        for (int i = 0; i < frame.Count; i++)
        {
            _freeQueries.Push(frame[i].Start);
            _freeQueries.Push(frame[i].End);
        }
        frame.Clear();
        _spareFrames.Push(frame);
    }

    private uint Query() => _freeQueries.TryPop(out uint query) ? query : _gl.GenQuery();

    public void Dispose()
    {
        if (_current is not null)
            _waiting.Enqueue(_current);
        _current = null;
        while (_waiting.TryDequeue(out List<Entry>? frame))
            Recycle(frame);
        while (_freeQueries.TryPop(out uint query))
            _gl.DeleteQuery(query);
    }

    private readonly record struct Entry(string Camera, string Pass, uint Start, uint End);
}
