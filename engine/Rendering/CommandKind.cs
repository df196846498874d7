/*
 * Tags each command CommandList records, since one Command type carries the fields of all kinds.
 */
namespace Mirvo.Engine.Rendering;

/// <summary>The kinds of recorded commands.</summary>
public enum CommandKind
{
    SetRenderTarget,
    ClearRenderTarget,
    GetTemporary,
    ReleaseTemporary,
    MoveTemporary,
    Blit,
    CopyDepth,
    DrawMesh,
    SetGlobal,
    SetGlobalTexture,
    SetKeyword,
    SetViewProjection,
    SetComputeValue,
    /// <summary>
    /// Kernel -1 binds for every kernel; an index binds for that one.
    /// </summary>
    SetComputeTexture,
    Dispatch,
    BeginSample,
    EndSample,
}
