using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;

namespace Mirvo.Render;

/// <summary>
/// Sets the shader float "_Intensity" of this object's renderer every frame, replacing whatever
/// per-object values the renderer had. Without a renderer it does nothing.
/// <para>
/// The one block is refilled each frame rather than made anew: the renderer ends with the same values
/// either way, and the frame loop allocates nothing.
/// </para>
/// </summary>
public sealed class ShiningTmp : Component
{
    private readonly DrawProperties m_Block = new();

    /// <summary>The value of "_Intensity", 0 to 1.</summary>
    public float Intensity = 1f;

    /// <summary>Hands the renderer a block holding only "_Intensity".</summary>
    protected override void OnFrame()
    {
        MeshDrawer? drawer = SceneObject.GetComponent<MeshDrawer>();
        if (drawer is null)
            return;
        m_Block.Clear();
        m_Block.SetFloat("_Intensity", Intensity);
        drawer.Properties = m_Block;
    }
}
