using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// One thing a frame did, as the recording device saw it. Draws (blits among them) and dispatches
/// carry snapshots of the values they were given, taken when the device received them, so a test sees
/// "offsets" or a material property as it was at that command and not as the frame left it.
/// <para>Snapshots are reused from the next frame start on (unless <see cref="RecordingDevice.KeepAcrossFrames"/>).</para>
/// </summary>
public readonly struct RecordedEvent
{
    public RecordedEventKind Kind { get; init; }

    /// <summary>Group name, for groups; the temporary's name, for temporary allocations and releases.</summary>
    public string? Name { get; init; }

    /// <summary>
    /// The draw, for <see cref="RecordedEventKind.Draw"/>. Its stores (<see cref="DeviceDraw.Globals"/>,
    /// the material, <see cref="DeviceDraw.Substitutes"/>) are the live ones; what they held at the draw
    /// is in <see cref="Globals"/>, <see cref="MaterialValues"/> and <see cref="Substitutes"/>.
    /// </summary>
    public DeviceDraw Draw { get; init; }

    /// <summary>What was bound, for <see cref="RecordedEventKind.BindTargets"/>; what a draw or clear went into otherwise.</summary>
    public BoundTargets Targets { get; init; }

    /// <summary>Colour or depth copy source and destination, the destroyed texture, or the temporary's target (<see cref="Source"/>).</summary>
    public TargetTexture? Source { get; init; }

    public TargetTexture? Destination { get; init; }

    /// <summary>Whether a clear cleared depth, to <see cref="ClearDepthValue"/>.</summary>
    public bool ClearDepth { get; init; }

    /// <summary>Whether a clear cleared colour, to <see cref="ClearColorValue"/>.</summary>
    public bool ClearColor { get; init; }

    public Color ClearColorValue { get; init; }
    public float ClearDepthValue { get; init; }

    /// <summary>The property identifier of a temporary, for temporary allocations and releases.</summary>
    public int TemporaryId { get; init; }

    /// <summary>The descriptor of a temporary's target, for temporary allocations and releases.</summary>
    public TargetDesc Desc { get; init; }

    public ComputeShader? Compute { get; init; }
    public int Kernel { get; init; }
    public int GroupsX { get; init; }
    public int GroupsY { get; init; }
    public int GroupsZ { get; init; }

    /// <summary>The global values as they were at a draw or dispatch.</summary>
    public PropertySnapshot? Globals { get; init; }

    /// <summary>The global keywords as they were at a draw.</summary>
    public KeywordSet? GlobalKeywords { get; init; }

    /// <summary>The draw's material values as they were at the draw.</summary>
    public PropertySnapshot? MaterialValues { get; init; }

    /// <summary>The copies a draw read in place of bound targets it samples (<see cref="DeviceDraw.Substitutes"/>), as they were at the draw.</summary>
    public PropertySnapshot? Substitutes { get; init; }

    /// <summary>The draw's material keywords as they were at the draw.</summary>
    public KeywordSet? MaterialKeywords { get; init; }

    /// <summary>The compute shader's own values and bindings (for every kernel) as they were at a dispatch.</summary>
    public PropertySnapshot? ComputeValues { get; init; }

    /// <summary>The dispatched kernel's own bindings as they were at a dispatch.</summary>
    public PropertySnapshot? KernelValues { get; init; }

    public override string ToString() => Kind switch
    {
        RecordedEventKind.PushGroup => $"group {Name}",
        RecordedEventKind.Draw => $"draw {Draw.Drawer?.Name ?? Draw.Mesh?.Name ?? "blit"} with {Draw.Material.Name} pass {Draw.Pass} into {Targets.Color0?.Name ?? (Targets.Window ? "window" : "none")}",
        RecordedEventKind.BindTargets => $"bind {(Targets.Window ? "window" : Targets.Color0?.Name)} + {Targets.Depth?.Name}",
        RecordedEventKind.AllocateTemporary => $"allocate {Name} {Desc.Width}x{Desc.Height} {Desc.Format}",
        RecordedEventKind.ReleaseTemporary => $"release {Name}",
        RecordedEventKind.Dispatch => $"dispatch {Compute?.Name} kernel {Kernel}",
        _ => Kind.ToString(),
    };
}
