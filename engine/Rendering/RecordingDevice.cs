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
    private BoundTargets _bound;

    /// <summary>What the current (or last) frame did, in order.</summary>
    public IReadOnlyList<RecordedEvent> Events => _events;

    /// <summary>Set to keep events across frames (tests that render cameras outside a frame).</summary>
    public bool KeepAcrossFrames { get; set; }

    public void BeginFrame(int windowWidth, int windowHeight)
    {
        if (!KeepAcrossFrames)
            _events.Clear();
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

    public void EndFrame() => _events.Add(new RecordedEvent { Kind = RecordedEventKind.EndFrame });

    public void Dispose() => _events.Clear();
}
