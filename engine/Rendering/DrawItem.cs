namespace Mirvo.Engine.Rendering;

/// <summary>One material of one renderer queued by a draw-renderers call, with what it sorts by.</summary>
internal readonly record struct DrawItem(MeshDrawer Drawer, Material Material, int Pass, int Queue, float Distance, int Order);
