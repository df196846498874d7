namespace Mirvo.Engine.Rendering;

/// <summary>The OpenGL objects of a texture: the colour (or depth) texture and, for colour targets with depth bits, their own depth texture.</summary>
internal sealed class GlTexture
{
    public uint Handle { get; set; }
    public uint OwnDepth { get; set; }
    public int Version { get; set; } = -1;
}
