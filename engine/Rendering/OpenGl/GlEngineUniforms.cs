using System.Numerics;
using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// The engine uniforms that stay the same for a camera (matrices, camera, screen, time, light and
/// fog) in one uniform buffer at binding <see cref="Binding"/>, the block the prelude declares. They
/// are read from the globals, and the buffer is written only when they changed: once per camera,
/// not for every draw.
/// </summary>
internal sealed unsafe class GlEngineUniforms : IDisposable
{
    /// <summary>The uniform-buffer binding of the block.</summary>
    public const uint Binding = 0;

    private static readonly int[] MatrixIds =
        [ShaderIds.Get("_WorldToView"), ShaderIds.Get("_ViewToClip"), ShaderIds.Get("_WorldToClip"), ShaderIds.Get("_ClipToWorld")];

    private static readonly int[] VectorIds =
    [
        ShaderIds.Get("_CameraPosition"), ShaderIds.Get("_ClipPlanes"), ShaderIds.Get("_ScreenPixels"), ShaderIds.Get("_TimeParams"),
        ShaderIds.Get("_MainLightDirection"), ShaderIds.Get("_MainLightColor"), ShaderIds.Get("_AmbientColor"), ShaderIds.Get("_FogColor"),
        ShaderIds.Get("_FogParams"),
    ];

    private readonly GL _gl;
    private readonly uint _buffer;
    private Block _written;
    private PropertyStore? _source;
    private long _sourceVersion = -1;
    private bool _hasWritten;

    public GlEngineUniforms(GL gl)
    {
        _gl = gl;
        _buffer = gl.GenBuffer();
        gl.BindBuffer(BufferTargetARB.UniformBuffer, _buffer);
        gl.BufferData(BufferTargetARB.UniformBuffer, (nuint)sizeof(Block), null, BufferUsageARB.DynamicDraw);
        BeginFrame();
    }

    /// <summary>Binds the buffer to its binding again: others may have bound theirs there since.</summary>
    public void BeginFrame() => _gl.BindBufferBase(BufferTargetARB.UniformBuffer, Binding, _buffer);

    /// <summary>Brings the buffer up to date with <paramref name="globals"/>; nothing to do when they have not changed.</summary>
    public void Update(PropertyStore globals)
    {
        if (ReferenceEquals(globals, _source) && globals.Version == _sourceVersion)
            return;
        _source = globals;
        _sourceVersion = globals.Version;
        Block block = Read(globals);
        if (_hasWritten && AsBytes(ref block).SequenceEqual(AsBytes(ref _written)))
            return;
        _written = block;
        _hasWritten = true;
        _gl.BindBuffer(BufferTargetARB.UniformBuffer, _buffer);
        _gl.BufferSubData(BufferTargetARB.UniformBuffer, 0, (nuint)sizeof(Block), &block);
    }

    public void Dispose() => _gl.DeleteBuffer(_buffer);

    private static Block Read(PropertyStore globals)
    {
        var block = default(Block);
        Span<Matrix4x4> matrices = MemoryMarshal.CreateSpan(ref block.WorldToView, MatrixIds.Length);
        for (int i = 0; i < matrices.Length; i++)
            matrices[i] = globals.TryGet(MatrixIds[i], out PropertyValue value) && value.Kind == PropertyKind.Matrix ? value.Matrix : Matrix4x4.Identity;
        Span<Vector4> vectors = MemoryMarshal.CreateSpan(ref block.CameraPosition, VectorIds.Length);
        for (int i = 0; i < vectors.Length; i++)
            vectors[i] = globals.TryGet(VectorIds[i], out PropertyValue value) ? value.Vector : Vector4.Zero;
        return block;
    }

    private static ReadOnlySpan<byte> AsBytes(ref Block block) => MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref block, 1));

    /// <summary>
    /// The block in std140 layout: four matrices, then nine vectors, in the prelude's order. Row-vector
    /// matrices read column-major are their transposes, so <c>M * v</c> in GLSL is v × M, as for plain uniforms.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Block
    {
        public Matrix4x4 WorldToView, ViewToClip, WorldToClip, ClipToWorld;
        public Vector4 CameraPosition, ClipPlanes, ScreenPixels, TimeParams, MainLightDirection, MainLightColor, AmbientColor, FogColor, FogParams;
    }
}
