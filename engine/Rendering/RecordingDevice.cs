using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// A device without a GPU: it keeps what each frame did (targets bound, clears, draws with object,
/// material and pass, depth copies, dispatches, groups, temporaries allocated and released) so that
/// tests can inspect it. Draws and dispatches carry snapshots of the globals, keywords, material and
/// compute values they saw (<see cref="RecordedEvent"/>).
/// <para>
/// The record is cleared at each frame start; recording allocates nothing once its list and its
/// snapshot pool have grown.
/// </para>
/// </summary>
public sealed class RecordingDevice : IGraphicsDevice
{
    private readonly List<RecordedEvent> _events = [];
    private readonly List<PropertySnapshot> _storeSnapshots = [];
    private readonly List<KeywordSet> _keywordSnapshots = [];
    private readonly FormatSupport?[] _formatAnswers = new FormatSupport?[Enum.GetValues<TextureFormat>().Length];
    private List<PassTiming> _timings = [], _lastTimings = [];
    private BoundTargets _bound;
    private int _storesUsed, _keywordsUsed;
    private SnapshotOf<PropertyStore, PropertySnapshot> _lastGlobals, _lastMaterial, _lastCompute, _lastKernel;
    private SnapshotOf<KeywordSet, KeywordSet> _lastGlobalKeywords, _lastMaterialKeywords;

    /// <summary>What the current (or last) frame did, in order.</summary>
    public IReadOnlyList<RecordedEvent> Events => _events;

    /// <summary>Set to keep events (and their snapshots) across frames (tests that render cameras outside a frame).</summary>
    public bool KeepAcrossFrames { get; set; }

    /// <summary>The passes timed in the last frame, each with a GPU time of 0.</summary>
    public IReadOnlyList<PassTiming> PassTimings => _lastTimings;

    /// <summary>
    /// The answer for <paramref name="format"/>: the one a test set (<see cref="SetFormatSupport"/>),
    /// else the fixed answers of a device without a GPU, those every OpenGL 4.3 core device must give:
    /// every format can be sampled and drawn into, and all but the integer and depth ones filter linearly.
    /// </summary>
    public FormatSupport GetFormatSupport(TextureFormat format) =>
        (uint)format < (uint)_formatAnswers.Length && _formatAnswers[(int)format] is { } answer ? answer : FixedFormatSupport(format);

    /// <summary>Makes the device answer <paramref name="support"/> for <paramref name="format"/>, as a device with fewer capabilities would.</summary>
    public void SetFormatSupport(TextureFormat format, FormatSupport support)
    {
        if ((uint)format >= (uint)_formatAnswers.Length)
            throw new ArgumentOutOfRangeException(nameof(format), format, "Not a texture format.");
        _formatAnswers[(int)format] = support;
    }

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
        {
            _events.Clear();
            _storesUsed = 0;
            _keywordsUsed = 0;
            _lastGlobals = _lastMaterial = _lastCompute = _lastKernel = default;
            _lastGlobalKeywords = _lastMaterialKeywords = default;
        }
        _timings.Clear();
        _events.Add(new RecordedEvent { Kind = RecordedEventKind.BeginFrame });
    }

    public void BindTargets(in BoundTargets targets)
    {
        _bound = targets;
        _events.Add(new RecordedEvent { Kind = RecordedEventKind.BindTargets, Targets = targets });
    }

    public void Clear(bool depth, bool color, Color clearColor, float clearDepth) => _events.Add(new RecordedEvent
    {
        Kind = RecordedEventKind.Clear,
        ClearDepth = depth,
        ClearColor = color,
        ClearColorValue = clearColor,
        ClearDepthValue = clearDepth,
        Targets = _bound,
    });

    public void Draw(in DeviceDraw draw)
    {
        _events.Add(new RecordedEvent
        {
            Kind = RecordedEventKind.Draw,
            Draw = draw,
            Targets = _bound,
            Globals = Snapshot(draw.Globals, ref _lastGlobals),
            GlobalKeywords = Snapshot(draw.GlobalKeywords, ref _lastGlobalKeywords),
            Substitutes = draw.Substitutes is null ? null : Copy(draw.Substitutes),
            MaterialValues = Snapshot(draw.Material, ref _lastMaterial),
            MaterialKeywords = Snapshot(draw.Material.Keywords, ref _lastMaterialKeywords),
        });
    }

    /// <summary>True for every pass the shader has: nothing is compiled here.</summary>
    public bool CanDraw(Material material, int pass, KeywordSet globalKeywords) => (uint)pass < (uint)material.PassCount;

    public void CopyColor(TargetTexture source, TargetTexture destination) =>
        _events.Add(new RecordedEvent { Kind = RecordedEventKind.CopyColor, Source = source, Destination = destination });

    public void CopyDepth(TargetTexture source, TargetTexture destination) =>
        _events.Add(new RecordedEvent { Kind = RecordedEventKind.CopyDepth, Source = source, Destination = destination });

    public void Dispatch(ComputeShader shader, int kernel, int groupsX, int groupsY, int groupsZ, PropertyStore globals) =>
        _events.Add(new RecordedEvent
        {
            Kind = RecordedEventKind.Dispatch,
            Compute = shader,
            Kernel = kernel,
            GroupsX = groupsX,
            GroupsY = groupsY,
            GroupsZ = groupsZ,
            Globals = Snapshot(globals, ref _lastGlobals),
            ComputeValues = Snapshot(shader.Properties, ref _lastCompute),
            KernelValues = (uint)kernel < (uint)shader.Kernels.Count ? Snapshot(shader.Kernels[kernel].Properties, ref _lastKernel) : null,
        });

    public void TemporaryAllocated(int id, TargetTexture texture) => _events.Add(new RecordedEvent
    {
        Kind = RecordedEventKind.AllocateTemporary,
        Name = ShaderIds.NameOf(id),
        TemporaryId = id,
        Desc = texture.Desc,
        Source = texture,
    });

    public void TemporaryReleased(int id, TargetTexture texture) => _events.Add(new RecordedEvent
    {
        Kind = RecordedEventKind.ReleaseTemporary,
        Name = ShaderIds.NameOf(id),
        TemporaryId = id,
        Desc = texture.Desc,
        Source = texture,
    });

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

    /// <summary>
    /// The values of <paramref name="values"/> as they are now, in a snapshot from the pool (reused from
    /// the next frame on); the snapshot taken last of the same store is shared while the store has not changed.
    /// </summary>
    private PropertySnapshot Snapshot(PropertyStore values, ref SnapshotOf<PropertyStore, PropertySnapshot> last)
    {
        if (ReferenceEquals(last.Source, values))
        {
            if (last.Version == values.Version)
                return last.Copy!;
            Span<int> changed = stackalloc int[PropertyStore.JournalLength];
            if (last.Copy!.Depth < PropertySnapshot.MaxDepth && values.TryGetChangesSince(last.Version, changed, out int count))
            {
                PropertySnapshot delta = TakeSnapshot();
                delta.CaptureChanges(values, last.Copy, changed[..count]);
                last = new(values, values.Version, delta);
                return delta;
            }
        }
        PropertySnapshot copy = Copy(values);
        last = new(values, values.Version, copy);
        return copy;
    }

    private KeywordSet Snapshot(KeywordSet keywords, ref SnapshotOf<KeywordSet, KeywordSet> last)
    {
        if (ReferenceEquals(last.Source, keywords) && last.Version == keywords.Version)
            return last.Copy!;
        if (_keywordsUsed == _keywordSnapshots.Count)
            _keywordSnapshots.Add(new KeywordSet());
        KeywordSet copy = _keywordSnapshots[_keywordsUsed++];
        copy.CopyFrom(keywords);
        last = new(keywords, keywords.Version, copy);
        return copy;
    }

    private PropertySnapshot Copy(PropertyStore values)
    {
        PropertySnapshot copy = TakeSnapshot();
        copy.Capture(values);
        return copy;
    }

    private PropertySnapshot TakeSnapshot()
    {
        if (_storesUsed == _storeSnapshots.Count)
            _storeSnapshots.Add(new PropertySnapshot());
        return _storeSnapshots[_storesUsed++];
    }

    /// <summary>The snapshot last taken of a store, and the store's version then.</summary>
    private readonly record struct SnapshotOf<TSource, TCopy>(TSource? Source, long Version, TCopy? Copy)
        where TSource : class
        where TCopy : class;
}
