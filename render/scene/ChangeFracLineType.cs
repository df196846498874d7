using System.Numerics;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;

namespace Mirvo.Render;

/// <summary>
/// Sets the shader integer "_LineFlag" of this object's renderer through its per-object values: 1
/// while the main camera is nearer than <see cref="changeDistance"/>, 0 otherwise. The renderer is
/// touched only when the flag changes.
/// <para>
/// A frame without a main camera is skipped; the flag is then sent on the first frame that has one.
/// An object without renderer sends nothing.
/// </para>
/// </summary>
public sealed class ChangeFracLineType : Component
{
    /// <summary>The switching distance to the main camera, in world units; 0 at start becomes 300.</summary>
    public float changeDistance;

    private DrawProperties? blockMaterial;
    private MeshDrawer? m_Drawer;
    private int lineFlag;
    private bool m_FlagSent;

    /// <summary>Sends the first flag.</summary>
    protected override void OnStarted()
    {
        if (changeDistance == 0f)
            changeDistance = 300f;
        blockMaterial = new DrawProperties();
        m_Drawer = SceneObject.GetComponent<MeshDrawer>();
        if (TryGetFlag(out int flag))
            Send(flag);
    }

    /// <summary>Sends the flag when it differs from the last one sent.</summary>
    protected override void OnFrame()
    {
        if (TryGetFlag(out int flag) && (!m_FlagSent || flag != lineFlag))
            Send(flag);
    }

    /// <summary>1 when the main camera is nearer than <see cref="changeDistance"/>, else 0; false without a main camera.</summary>
    private bool TryGetFlag(out int flag)
    {
        Camera? main = Engine.Rendering.MainCamera;
        if (main is null)
        {
            flag = 0;
            return false;
        }
        float distance = Vector3.Distance(main.Transform.Position, Transform.Position);
        flag = distance < changeDistance ? 1 : 0;
        return true;
    }

    /// <summary>Reads the renderer's values into the block, sets the flag and hands the block back.</summary>
    private void Send(int flag)
    {
        lineFlag = flag;
        m_FlagSent = true;
        if (m_Drawer is null || blockMaterial is null)
            return;
        DrawProperties? current = m_Drawer.Properties;
        if (!ReferenceEquals(current, blockMaterial))
        {
            blockMaterial.Clear();
            current?.CopyTo(blockMaterial);
        }
        blockMaterial.SetInt("_LineFlag", flag);
        m_Drawer.Properties = blockMaterial;
    }
}
