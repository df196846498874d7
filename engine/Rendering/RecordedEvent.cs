using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Rendering;

/// <summary>One thing a frame did, as the recording device saw it.</summary>
public readonly struct RecordedEvent
{
    public RecordedEventKind Kind { get; init; }

    /// <summary>Group name, for groups.</summary>
    public string? Name { get; init; }

    /// <summary>The draw, for <see cref="RecordedEventKind.Draw"/>.</summary>
    public DeviceDraw Draw { get; init; }

    /// <summary>What was bound, for <see cref="RecordedEventKind.BindTargets"/>; what a draw or clear went into otherwise.</summary>
    public BoundTargets Targets { get; init; }

    /// <summary>Copy source and destination, or the destroyed texture (<see cref="Source"/>).</summary>
    public TargetTexture? Source { get; init; }

    public TargetTexture? Destination { get; init; }

    public bool ClearColor { get; init; }
    public bool ClearDepth { get; init; }
    public Color Color { get; init; }

    public ComputeShader? Compute { get; init; }
    public int Kernel { get; init; }
    public int GroupsX { get; init; }
    public int GroupsY { get; init; }
    public int GroupsZ { get; init; }

    public override string ToString() => Kind switch
    {
        RecordedEventKind.PushGroup => $"group {Name}",
        RecordedEventKind.Draw => $"draw {Draw.Drawer?.Name ?? Draw.Mesh?.Name ?? "blit"} with {Draw.Material.Name} pass {Draw.Pass} into {Targets.Color0?.Name ?? (Targets.Window ? "window" : "none")}",
        RecordedEventKind.BindTargets => $"bind {(Targets.Window ? "window" : Targets.Color0?.Name)} + {Targets.Depth?.Name}",
        _ => Kind.ToString(),
    };
}
