using System.Runtime.InteropServices;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Draws the culled renderers of the camera being drawn: every material of every visible object
/// that passes the filter and has a pass of the light-mode tag (or the override material's pass),
/// sorted as the settings ask, into what is bound. Ties keep registration and material order.
/// </summary>
internal sealed class RendererDrawer(RenderContext context)
{
    private static readonly Comparison<DrawItem> ByOpaque = CompareOpaque;
    private static readonly Comparison<DrawItem> ByTransparent = CompareTransparent;
    private static readonly Comparison<DrawItem> ByBackToFront = CompareBackToFront;
    private static readonly Comparison<DrawItem> ByOrder = static (a, b) => a.Order.CompareTo(b.Order);

    private readonly List<DrawItem> _items = [];
    private readonly Dictionary<(Material Material, int Pass), int> _groups = [];
    private int _nextGroup;

    public void Draw(CullResults cull, in DrawSettings settings, in DrawFilter filter)
    {
        _items.Clear();
        _groups.Clear();
        _nextGroup = 0;
        for (int i = 0; i < cull.Count; i++)
        {
            VisibleObject visible = cull[i];
            MeshDrawer drawer = visible.Drawer;
            // A scene file may set the list to null; that draws nothing rather than failing the camera.
            Material[]? materials = drawer.Materials;
            int previousGroup = -1;
            for (int m = 0; materials is not null && m < materials.Length; m++)
            {
                long order = ((long)drawer.Order << 32) | (uint)m;
                Material? material = materials[m];
                if (material is null || !filter.Accepts(material.RenderQueue, drawer.Layer))
                    continue;
                int pass = material.Shader.FindPass(settings.LightModeId);
                if (pass < 0)
                    continue;
                if (settings.OverrideMaterial is { } overrideMaterial)
                {
                    if ((uint)settings.OverridePass >= (uint)overrideMaterial.PassCount)
                        continue;
                    previousGroup = GroupOf(overrideMaterial, settings.OverridePass, previousGroup);
                    _items.Add(new DrawItem(drawer, overrideMaterial, settings.OverridePass, material.RenderQueue, visible.Distance, order, previousGroup));
                }
                else
                {
                    previousGroup = GroupOf(material, pass, previousGroup);
                    _items.Add(new DrawItem(drawer, material, pass, material.RenderQueue, visible.Distance, order, previousGroup));
                }
            }
        }
        Span<DrawItem> items = CollectionsMarshal.AsSpan(_items);
        items.Sort(settings.Sort switch
        {
            SortMode.DefaultOpaque => ByOpaque,
            SortMode.CommonTransparent => ByTransparent,
            SortMode.BackToFront => ByBackToFront,
            _ => ByOrder,
        });
        RenderWorld world = context.World;
        for (int i = 0; i < items.Length; i++)
        {
            ref DrawItem item = ref items[i];
            context.Draw(new DeviceDraw
            {
                Kind = DrawKind.Renderer,
                Drawer = item.Drawer,
                Mesh = item.Drawer.Mesh,
                Material = item.Material,
                Pass = item.Pass,
                ObjectToWorld = item.Drawer.Transform.LocalToWorld,
                Properties = item.Drawer.Properties,
                Globals = world.Globals,
                GlobalKeywords = world.GlobalKeywords,
                InvertCulling = world.InvertCulling,
            });
        }
        _items.Clear();
        _groups.Clear();
    }

    /// <summary>
    /// The group of a material pass of a drawer whose previous material is in group <paramref name="after"/>
    /// (-1 for its first): the material pass's group, numbered in the order this call met them. Each
    /// material draws the drawer's whole mesh over the one before it, so a group numbered before
    /// <paramref name="after"/> would draw this material first; the material pass then starts a new
    /// group, which its later draws join.
    /// </summary>
    private int GroupOf(Material material, int pass, int after)
    {
        ref int group = ref CollectionsMarshal.GetValueRefOrAddDefault(_groups, (material, pass), out bool known);
        if (!known || group < after)
            group = _nextGroup++;
        return group;
    }

    private static int CompareOpaque(DrawItem a, DrawItem b)
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c == 0)
            c = a.DistanceStep.CompareTo(b.DistanceStep);
        if (c == 0)
            c = a.Group.CompareTo(b.Group);
        if (c == 0)
            c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }

    private static int CompareTransparent(DrawItem a, DrawItem b)
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c == 0)
            c = b.Distance.CompareTo(a.Distance);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }

    private static int CompareBackToFront(DrawItem a, DrawItem b)
    {
        int c = b.Distance.CompareTo(a.Distance);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }
}
