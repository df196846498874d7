using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;

namespace Mirvo.Render;

/// <summary>
/// Highlights the renderers of its object and its descendants while the <see cref="ScanReciver"/> of
/// the object counts as in the scan: it appends <see cref="highlightMaterial"/> to each renderer's
/// materials, or moves each renderer's object to <see cref="highlightLayer"/> (for a custom pass), and
/// undoes that on the receiver's off event. Renderers of inactive objects are left out of each run.
/// <para>
/// The material is appended once however often the object enters before it leaves, and removal takes
/// away the highlight material that was appended (its last entry), so a renderer whose own material
/// uses the same shader keeps it. Removal in layer mode puts each object on <see cref="defaultLayer"/>,
/// whatever layer it had before.
/// </para>
/// </summary>
[RequiresComponent(typeof(ScanReciver))]
public sealed class OnScanHighlight : Component
{
    /// <summary>How the highlight is shown.</summary>
    public HighlightMode mode = HighlightMode.AddMaterial;

    /// <summary>The highlight material of <see cref="HighlightMode.AddMaterial"/>; without it that mode does nothing.</summary>
    public Material? highlightMaterial;

    /// <summary>Layer set back when the highlight is removed.</summary>
    public int defaultLayer;

    /// <summary>Layer set while highlighted.</summary>
    public int highlightLayer;

    // Reused by every run; the listeners run on the main thread one at a time.
    private readonly List<MeshDrawer> _drawers = [];

    /// <summary>How the highlight is shown.</summary>
    public enum HighlightMode
    {
        /// <summary>The highlight material is added to the child meshes.</summary>
        AddMaterial = 0,

        /// <summary>The child meshes change layer, for use with a custom render pass.</summary>
        ChangeLayer = 1,
    }

    protected override void OnStarted()
    {
        ScanReciver? reciver = SceneObject.GetComponent<ScanReciver>();
        if (reciver is null)
            return;
        reciver.onInScan.Add(ApplyHighlight);
        reciver.onOffScan.Add(RemoveHighlight);
    }

    private void ApplyHighlight()
    {
        CollectDrawers();
        for (int i = 0; i < _drawers.Count; i++)
        {
            MeshDrawer drawer = _drawers[i];
            if (mode == HighlightMode.ChangeLayer)
                drawer.SceneObject.Layer = highlightLayer;
            else if (highlightMaterial is not null && LastIndexOfHighlight(drawer.Materials) < 0)
                drawer.Materials = [.. drawer.Materials ?? [], highlightMaterial];
        }
        _drawers.Clear();
    }

    private void RemoveHighlight()
    {
        CollectDrawers();
        for (int i = 0; i < _drawers.Count; i++)
        {
            MeshDrawer drawer = _drawers[i];
            if (mode == HighlightMode.ChangeLayer)
            {
                drawer.SceneObject.Layer = defaultLayer;
                continue;
            }
            Material[]? materials = drawer.Materials;
            int index = highlightMaterial is null ? -1 : LastIndexOfHighlight(materials);
            if (index < 0)
                continue;
            drawer.Materials = [.. materials!.AsSpan(0, index), .. materials.AsSpan(index + 1)];
        }
        _drawers.Clear();
    }

    private void CollectDrawers()
    {
        _drawers.Clear();
        SceneObject.GetComponentsInChildren(_drawers);
    }

    private int LastIndexOfHighlight(Material[]? materials)
    {
        for (int i = (materials?.Length ?? 0) - 1; i >= 0; i--)
        {
            if (ReferenceEquals(materials![i], highlightMaterial))
                return i;
        }
        return -1;
    }
}
