using System.Numerics;
using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// One recorded command. A value type with a field for every kind's arguments, so a list of them is
/// one reusable array and recording allocates nothing once the list has grown. A kind uses only the
/// fields its <see cref="CommandList"/> method names; the others keep their defaults.
/// </summary>
public readonly struct Command
{
    public CommandKind Kind { get; init; }

    /// <summary>The property or keyword identifier: the temporary, global, keyword or compute value named.</summary>
    public int PropertyId { get; init; }

    /// <summary>What a blit or depth copy reads; the texture a global or compute binding is set to.</summary>
    public TargetHandle Source { get; init; }

    /// <summary>What a blit or depth copy writes.</summary>
    public TargetHandle Destination { get; init; }

    /// <summary>The colour targets of <see cref="CommandKind.SetRenderTarget"/>, <see cref="ColorCount"/> of them.</summary>
    public TargetHandle Color0 { get; init; }
    public TargetHandle Color1 { get; init; }
    public TargetHandle Color2 { get; init; }
    public TargetHandle Color3 { get; init; }

    /// <summary>The depth target of <see cref="CommandKind.SetRenderTarget"/>; none uses the colour target's own.</summary>
    public TargetHandle Depth { get; init; }

    /// <summary>Colour targets bound by <see cref="CommandKind.SetRenderTarget"/> (1 to 4).</summary>
    public int ColorCount { get; init; }

    /// <summary>Load and store actions of <see cref="CommandKind.SetRenderTarget"/>.</summary>
    public LoadAction ColorLoad { get; init; }
    public StoreAction ColorStore { get; init; }
    public LoadAction DepthLoad { get; init; }
    public StoreAction DepthStore { get; init; }

    /// <summary>The descriptor of <see cref="CommandKind.GetTemporary"/>.</summary>
    public TargetDesc TargetDesc { get; init; }

    /// <summary>The value of a global or compute value.</summary>
    public PropertyValue Value { get; init; }

    /// <summary>Where a mesh is drawn (row-vector object-to-world matrix).</summary>
    public Matrix4x4 ObjectToWorld { get; init; }

    /// <summary>The view matrix of <see cref="CommandKind.SetViewProjection"/>.</summary>
    public Matrix4x4 WorldToView { get; init; }

    /// <summary>The projection matrix of <see cref="CommandKind.SetViewProjection"/>.</summary>
    public Matrix4x4 Projection { get; init; }

    /// <summary>The mesh drawn.</summary>
    public Mesh? Mesh { get; init; }

    /// <summary>The material of a mesh draw or a blit (none: a plain copy).</summary>
    public Material? Material { get; init; }

    /// <summary>The shader pass of a draw or blit, or -1 for every pass in order.</summary>
    public int Pass { get; init; }

    /// <summary>The compute shader of a compute value, binding or dispatch.</summary>
    public ComputeShader? Compute { get; init; }

    /// <summary>The kernel dispatched, or the kernel a binding is for (-1: every kernel).</summary>
    public int Kernel { get; init; }

    /// <summary>The number of thread groups of a dispatch, per axis.</summary>
    public int GroupsX { get; init; }
    public int GroupsY { get; init; }
    public int GroupsZ { get; init; }

    /// <summary>The name of a profiling sample.</summary>
    public string? SampleName { get; init; }

    /// <summary>Whether <see cref="CommandKind.SetKeyword"/> switches its keyword on.</summary>
    public bool Enable { get; init; }

    /// <summary>Whether a clear clears depth, to <see cref="ClearDepthValue"/>.</summary>
    public bool ClearDepth { get; init; }

    /// <summary>Whether a clear clears colour, to <see cref="ClearColorValue"/>.</summary>
    public bool ClearColor { get; init; }

    public Color ClearColorValue { get; init; }
    public float ClearDepthValue { get; init; }
}
