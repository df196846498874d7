using System.Numerics;
using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// One recorded command. A value type with room for every kind's arguments, so a list of them is one
/// reusable array and recording allocates nothing once the list has grown.
/// </summary>
public readonly struct Command
{
    public CommandKind Kind { get; init; }

    /// <summary>Property or keyword identifier, or the kernel index of a dispatch.</summary>
    public int Id { get; init; }

    /// <summary>Source, or the first colour target.</summary>
    public TargetHandle A { get; init; }

    /// <summary>Destination, or the second colour target.</summary>
    public TargetHandle B { get; init; }

    public TargetHandle C { get; init; }
    public TargetHandle D { get; init; }

    /// <summary>The depth target of <see cref="CommandKind.SetRenderTarget"/>.</summary>
    public TargetHandle Depth { get; init; }

    /// <summary>Colour targets bound by <see cref="CommandKind.SetRenderTarget"/> (1 to 4).</summary>
    public int ColorCount { get; init; }

    public TargetDesc Desc { get; init; }
    public PropertyValue Value { get; init; }
    public Matrix4x4 Matrix { get; init; }
    public Matrix4x4 Matrix2 { get; init; }

    /// <summary>Material, mesh, compute shader or sample name, by kind.</summary>
    public object? Object { get; init; }

    /// <summary>Material of a mesh draw.</summary>
    public Material? Material { get; init; }

    /// <summary>Shader pass, or -1 for every pass.</summary>
    public int Pass { get; init; }

    /// <summary>Keyword on or off; colour cleared.</summary>
    public bool Flag { get; init; }

    /// <summary>Depth cleared.</summary>
    public bool Flag2 { get; init; }

    public Color Color { get; init; }

    /// <summary>Load and store actions of <see cref="CommandKind.SetRenderTarget"/>.</summary>
    public LoadAction ColorLoad { get; init; }
    public StoreAction ColorStore { get; init; }
    public LoadAction DepthLoad { get; init; }
    public StoreAction DepthStore { get; init; }

    public float Number { get; init; }
    public int X { get; init; }
    public int Y { get; init; }
    public int Z { get; init; }
}
