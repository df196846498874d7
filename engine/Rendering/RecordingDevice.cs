using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// A device without a GPU: it keeps what each frame did (targets bound, clears, draws with object,
/// material and pass, depth copies, dispatches, groups) so that tests can inspect it.
/// <para>The record is cleared at each frame start; recording allocates nothing once its list has grown.</para>
/// </summary>
public sealed class RecordingDevice : IGraphicsDevice
{
    private readonly List<RecordedEvent> _events = [];
    private List<PassTiming> _timings = [], _lastTimings = [];
    private BoundTargets _bound;

    /// <summary>What the current (or last) frame did, in order.</summary>
    public IReadOnlyList<RecordedEvent> Events => _events;

    /// <summary>Set to keep events across frames (tests that render cameras outside a frame).</summary>
    public bool KeepAcrossFrames { get; set; }

    /// <summary>The passes timed in the last frame, each with a GPU time of 0.</summary>
    public IReadOnlyList<PassTiming> PassTimings => _lastTimings;

    /// <summary>
    /// The fixed answers of a device without a GPU, those every OpenGL 4.3 core device must give:
    /// every format can be sampled and drawn into, and all but the integer one filter linearly.
    /// </summary>
    public FormatSupport GetFormatSupport(TextureFormat format) => FixedFormatSupport(format);

    internal static FormatSupport FixedFormatSupport(TextureFormat format) => format switch
    {
        TextureFormat.R32I => FormatSupport.Sample | FormatSupport.Render,
        TextureFormat.Depth => FormatSupport.Sample | FormatSupport.Render,
        _ when Enum.IsDefined(format) => FormatSupport.Sample | FormatSupport.LinearFilter | FormatSupport.Render,
        _ => FormatSupport.None,
    };

    public void BeginPassTiming(string camera, string pass) => _timings.Add(new PassTiming(camera, pass, 0));

    public void EndPassTiming()
    {
    }

    public void BeginFrame(int windowWidth, int windowHeight)
    {
        if (!KeepAcrossFrames)
            _events.Clear();
        _timings.Clear();
        _events.Add(new RecordedEvent { Kind = RecordedEventKind.BeginFrame });
    }

    public void BindTargets(in BoundTargets targets)
    {
        _bound = targets;
        _events.Add(new RecordedEvent { Kind = RecordedEventKind.BindTargets, Targets = targets });
    }

    public void Clear(bool color, bool depth, Color clearColor, float clearDepth) =>
        _events.Add(new RecordedEvent { Kind = RecordedEventKind.Clear, ClearColor = color, ClearDepth = depth, Color = clearColor, Targets = _bound });

    public void Draw(in DeviceDraw draw) => _events.Add(new RecordedEvent { Kind = RecordedEventKind.Draw, Draw = draw, Targets = _bound });

    public void CopyDepth(TargetTexture source, TargetTexture destination) =>
        _events.Add(new RecordedEvent { Kind = RecordedEventKind.CopyDepth, Source = source, Destination = destination });

    public void Dispatch(ComputeShader shader, int kernel, int groupsX, int groupsY, int groupsZ, PropertyStore globals) =>
        _events.Add(new RecordedEvent { Kind = RecordedEventKind.Dispatch, Compute = shader, Kernel = kernel, GroupsX = groupsX, GroupsY = groupsY, GroupsZ = groupsZ });

    public void PushGroup(string name) => _events.Add(new RecordedEvent { Kind = RecordedEventKind.PushGroup, Name = name });

    public void PopGroup() => _events.Add(new RecordedEvent { Kind = RecordedEventKind.PopGroup });

    public void Flush() => _events.Add(new RecordedEvent { Kind = RecordedEventKind.Flush });

    public void DestroyTexture(TargetTexture texture) => _events.Add(new RecordedEvent { Kind = RecordedEventKind.DestroyTexture, Source = texture });

    public void EndFrame()
    {
        _events.Add(new RecordedEvent { Kind = RecordedEventKind.EndFrame });
        (_lastTimings, _timings) = (_timings, _lastTimings);
    }

    public void Dispose() => _events.Clear();
}
