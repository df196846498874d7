namespace Mirvo.Engine.Rendering;

/// <summary>
/// One material of one renderer queued by a draw-renderers call, with what it sorts by. <see cref="Order"/>
/// is the drawer's registration order in the high half and the material index in the low half.
/// </summary>
internal readonly record struct DrawItem(MeshDrawer Drawer, Material Material, int Pass, int Queue, float Distance, long Order);
