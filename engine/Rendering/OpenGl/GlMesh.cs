namespace Mirvo.Engine.Rendering;

/// <summary>The OpenGL buffers of a mesh and the mesh version they hold.</summary>
internal sealed class GlMesh
{
    public uint Vao { get; set; }
    public uint Vertices { get; set; }
    public uint Indices { get; set; }
    public uint IndexCount { get; set; }
    public int Version { get; set; } = -1;
}
