using System.Diagnostics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Compiles the shader variants the scene will draw with a few at a time at the end of each frame,
/// so that the frames after the first (the splash) do it rather than a later frame in which an
/// object first comes into view: every pass of every material of every renderer, and the engine's
/// own materials, with the global keywords of the moment. Each frame it works at most
/// <see cref="Budget"/>; once every variant is made it only checks whether renderers came or went.
/// </summary>
internal sealed class ShaderWarmup(RenderWorld world, IGraphicsDevice device, IReadOnlyList<Material?> engineMaterials)
{
    /// <summary>The most a frame spends on it.</summary>
    public static readonly TimeSpan Budget = TimeSpan.FromMilliseconds(4);

    private readonly HashSet<(Material Material, int Pass)> _made = [];
    private int _next;
    private int _scannedCount = -1;
    private bool _madeEngineMaterials;

    /// <summary>Makes variants until the budget is spent or none is left.</summary>
    public void Run()
    {
        IReadOnlyList<MeshDrawer> drawers = world.Drawers;
        if (_madeEngineMaterials && _next >= drawers.Count && drawers.Count == _scannedCount)
            return;
        long start = Stopwatch.GetTimestamp();
        if (!_madeEngineMaterials)
        {
            for (int i = 0; i < engineMaterials.Count; i++)
                Make(engineMaterials[i]);
            Make(world.Skybox);
            _madeEngineMaterials = true;
        }
        if (drawers.Count != _scannedCount && _next >= drawers.Count)
        {
            // Renderers came or went since the last scan: look again from the first (made variants are skipped).
            _next = 0;
        }
        for (; _next < drawers.Count; _next++)
        {
            if (Stopwatch.GetElapsedTime(start) >= Budget)
                return;
            Material?[]? materials = drawers[_next].Materials;
            for (int m = 0; materials is not null && m < materials.Length; m++)
                Make(materials[m]);
        }
        _scannedCount = drawers.Count;
    }

    private void Make(Material? material)
    {
        if (material is null)
            return;
        for (int pass = 0; pass < material.PassCount; pass++)
        {
            if (_made.Add((material, pass)))
                device.CanDraw(material, pass, world.GlobalKeywords);
        }
    }
}
