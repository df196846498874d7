namespace Mirvo.Engine.Rendering;

/// <summary>Where a device draw comes from.</summary>
public enum DrawKind
{
    /// <summary>A scene renderer drawn by a draw-renderers call.</summary>
    Renderer,
    /// <summary>A mesh drawn by a command.</summary>
    Mesh,
    /// <summary>A full-screen triangle of a blit, reading its source as "_MainTex".</summary>
    Blit,
}
