namespace Mirvo.Engine.Rendering;

/// <summary>A renderer that survived culling, with its distance along the camera's view direction.</summary>
public readonly record struct VisibleObject(MeshDrawer Drawer, float Distance);
