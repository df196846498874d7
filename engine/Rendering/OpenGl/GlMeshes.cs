/*
 * Draws indexed meshes, or a built-in triangle when no mesh is given. A mesh's GL objects live in
 * its own DeviceState, so no table is kept here; Draw passes each mesh through Upload, which
 * refills the buffers only when the version differs. Vertex arrays are bound through the shared
 * GlBindings, and both kinds of geometry use one interleaved layout of eight floats per vertex.
 */
using System.Numerics;
using Silk.NET.OpenGL;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Vertex arrays of meshes, uploaded on first use and again when a mesh's version changed, and the
/// one full-screen triangle that blits draw; both in the vertex layout the prelude declares.
/// </summary>
internal sealed unsafe class GlMeshes
{
    private readonly GL _gl;
    private readonly GlBindings _bindings;
    private readonly uint _fullScreen;

    public GlMeshes(GL gl, GlBindings bindings)
    {
        _gl = gl;
        _bindings = bindings;
        _fullScreen = CreateFullScreenTriangle();
    }

    /// <summary>Draws <paramref name="mesh"/>, or the full-screen triangle when it is null, with what is bound.</summary>
    public void Draw(Mesh? mesh)
    {
        if (mesh is null)
        {
            _bindings.BindVertexArray(_fullScreen);
            _gl.DrawArrays(PrimitiveType.Triangles, 0, 3);
            return;
        }
        GlMesh gl = Upload(mesh);
        _bindings.BindVertexArray(gl.Vao);
        // The null pointer is byte offset 0 into the index buffer recorded in the vertex array,
        // not missing data.
        _gl.DrawElements(PrimitiveType.Triangles, gl.IndexCount, DrawElementsType.UnsignedInt, null);
    }

    private GlMesh Upload(Mesh mesh)
    {
        if (mesh.DeviceState is GlMesh existing && existing.Version == mesh.Version)
            return existing;
        // A changed mesh keeps its GL names and only has their contents replaced; names are
        // generated once, when DeviceState holds no GlMesh.
        GlMesh gl = mesh.DeviceState as GlMesh ?? new GlMesh { Vao = _gl.GenVertexArray(), Vertices = _gl.GenBuffer(), Indices = _gl.GenBuffer() };
        mesh.DeviceState = gl;
        gl.Version = mesh.Version;
        int count = mesh.Positions.Length;
        // Vertex i starts at float i * 8, so vertex 2 fills floats 16 to 23. Normals and Uvs need
        // at least as many entries as Positions.
        var vertices = new float[count * 8];
        for (int i = 0; i < count; i++)
        {
            Vector3 p = mesh.Positions[i], n = mesh.Normals[i];
            Vector2 uv = mesh.Uvs[i];
            int o = i * 8;
            vertices[o] = p.X; vertices[o + 1] = p.Y; vertices[o + 2] = p.Z;
            vertices[o + 3] = n.X; vertices[o + 4] = n.Y; vertices[o + 5] = n.Z;
            vertices[o + 6] = uv.X; vertices[o + 7] = uv.Y;
        }
        // Must come before the index buffer is bound and the layout set, since both are recorded
        // in whichever vertex array is bound.
        _bindings.BindVertexArray(gl.Vao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, gl.Vertices);
        fixed (float* p = vertices)
            _gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(vertices.Length * sizeof(float)), p, BufferUsageARB.StaticDraw);
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, gl.Indices);
        fixed (int* p = mesh.Indices)
            _gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(mesh.Indices.Length * sizeof(int)), p, BufferUsageARB.StaticDraw);
        SetVertexLayout();
        gl.IndexCount = (uint)mesh.Indices.Length;
        return gl;
    }

    /// <summary>Position, normal, texture coordinate: the locations the prelude declares.</summary>
    private void SetVertexLayout()
    {
        // The stride is 32 bytes, with the normal at byte 12 and the texture coordinate at 24.
        // Each pointer call captures the current ArrayBuffer, so bind that first.
        const uint Stride = 8 * sizeof(float);
        _gl.EnableVertexAttribArray(0);
        _gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, Stride, (void*)0);
        _gl.EnableVertexAttribArray(1);
        _gl.VertexAttribPointer(1, 3, VertexAttribPointerType.Float, false, Stride, (void*)(3 * sizeof(float)));
        _gl.EnableVertexAttribArray(2);
        _gl.VertexAttribPointer(2, 2, VertexAttribPointerType.Float, false, Stride, (void*)(6 * sizeof(float)));
    }

    /// <summary>One triangle covering the screen, with texture coordinates 0 to 1 across it.</summary>
    private uint CreateFullScreenTriangle()
    {
        // Texture coordinates are (position + 1) / 2: the corner at x = 3 gets 2, so the screen
        // edge at x = 1 gets exactly 1. The parts beyond the screen are clipped.
        float[] vertices =
        [
            -1, -1, 0, 0, 0, 1, 0, 0,
            3, -1, 0, 0, 0, 1, 2, 0,
            -1, 3, 0, 0, 0, 1, 0, 2,
        ];
        uint vao = _gl.GenVertexArray();
        uint buffer = _gl.GenBuffer();
        _bindings.BindVertexArray(vao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, buffer);
        fixed (float* p = vertices)
            _gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(vertices.Length * sizeof(float)), p, BufferUsageARB.StaticDraw);
        SetVertexLayout();
        return vao;
    }
}
