namespace Mirvo.Engine.Rendering;

/// <summary>
/// One material of one renderer queued by a draw-renderers call, with what it sorts by. <see cref="Order"/>
/// is the drawer's registration order in the high half and the material index in the low half;
/// <see cref="Group"/> numbers the material passes in the order the call met them, never lower for a
/// drawer's material than for the one before it (each draws the mesh over the last).
/// </summary>
internal readonly record struct DrawItem(MeshDrawer Drawer, Material Material, int Pass, int Queue, float Distance, long Order, int Group)
{
    /// <summary>
    /// The distance in coarse steps (about a fifth further each): the opaque sort goes front to back
    /// by step, and within a step keeps draws of one material pass together, so that the device
    /// changes its program and values once for a run of draws, not for each.
    /// </summary>
    public int DistanceStep => Distance <= 0f ? 0 : (int)(MathF.Log2(1f + Distance) * 4f);
}
