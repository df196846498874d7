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
    private readonly List<PropertyStore> _storeSnapshots = [];
    private readonly List<KeywordSet> _keywordSnapshots = [];
    private readonly FormatSupport?[] _formatAnswers = new FormatSupport?[Enum.GetValues<TextureFormat>().Length];
    private List<PassTiming> _timings = [], _lastTimings = [];
    private BoundTargets _bound;
    private int _storesUsed, _keywordsUsed;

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
        PropertyStore globals = Snapshot(draw.Globals);
        KeywordSet keywords = Snapshot(draw.GlobalKeywords);
        _events.Add(new RecordedEvent
        {
            Kind = RecordedEventKind.Draw,
            Draw = draw with { Globals = globals, GlobalKeywords = keywords, Substitutes = draw.Substitutes is null ? null : Snapshot(draw.Substitutes) },
            Targets = _bound,
            Globals = globals,
            GlobalKeywords = keywords,
            MaterialValues = Snapshot(draw.Material),
            MaterialKeywords = Snapshot(draw.Material.Keywords),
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
            Globals = Snapshot(globals),
            ComputeValues = Snapshot(shader.Properties),
            KernelValues = (uint)kernel < (uint)shader.Kernels.Count ? Snapshot(shader.Kernels[kernel].Properties) : null,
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

    /// <summary>A copy of <paramref name="values"/> from the pool (reused from the next frame on).</summary>
    private PropertyStore Snapshot(PropertyStore values)
    {
        if (_storesUsed == _storeSnapshots.Count)
            _storeSnapshots.Add(new PropertyStore());
        PropertyStore snapshot = _storeSnapshots[_storesUsed++];
        snapshot.Clear();
        values.CopyTo(snapshot);
        return snapshot;
    }

    private KeywordSet Snapshot(KeywordSet keywords)
    {
        if (_keywordsUsed == _keywordSnapshots.Count)
            _keywordSnapshots.Add(new KeywordSet());
        KeywordSet snapshot = _keywordSnapshots[_keywordsUsed++];
        snapshot.CopyFrom(keywords);
        return snapshot;
    }
}
