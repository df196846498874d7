using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Compiles the shader variants the scene will draw with a few at a time at the end of each frame,
/// so that the frames after the first (the splash) do it rather than a later frame in which an
/// object first comes into view: every pass of every material of every renderer, and the engine's
/// own materials, with the global keywords of the moment. Each frame it works at most
/// <see cref="Budget"/>; once every variant is made it only checks whether the renderer list changed
/// (<see cref="RenderWorld.DrawersVersion"/>), so a renderer added as another goes is warmed too.
/// </summary>
internal sealed class ShaderWarmup(RenderWorld world, IGraphicsDevice device, IReadOnlyList<Material?> engineMaterials)
{
    /// <summary>The most a frame spends on it.</summary>
    public static readonly TimeSpan Budget = TimeSpan.FromMilliseconds(4);

    // The materials made, each with the shader it was made for. Held weakly: the materials of
    // destroyed objects and unloaded scenes are collected as if never seen.
    private readonly ConditionalWeakTable<Material, Shader> _made = new();
    private int _next;
    private int _scannedVersion = -1;
    private bool _madeEngineMaterials;

    /// <summary>Makes variants until the budget is spent or none is left.</summary>
    public void Run()
    {
        IReadOnlyList<MeshDrawer> drawers = world.Drawers;
        int version = world.DrawersVersion;
        if (_madeEngineMaterials && _next >= drawers.Count && version == _scannedVersion)
            return;
        long start = Stopwatch.GetTimestamp();
        if (!_madeEngineMaterials)
        {
            for (int i = 0; i < engineMaterials.Count; i++)
                Make(engineMaterials[i]);
            Make(world.Skybox);
            _madeEngineMaterials = true;
        }
        if (version != _scannedVersion)
        {
            // The list changed since the scan began: look again from the first (made materials are skipped).
            _next = 0;
            _scannedVersion = version;
        }
        for (; _next < drawers.Count; _next++)
        {
            if (Stopwatch.GetElapsedTime(start) >= Budget)
                return;
            Material?[]? materials = drawers[_next].Materials;
            for (int m = 0; materials is not null && m < materials.Length; m++)
                Make(materials[m]);
        }
    }

    private void Make(Material? material)
    {
        if (material is null)
            return;
        Shader shader = material.Shader;
        if (_made.TryGetValue(material, out Shader? madeFor) && ReferenceEquals(madeFor, shader))
            return;
        _made.AddOrUpdate(material, shader);
        for (int pass = 0; pass < material.PassCount; pass++)
            device.CanDraw(material, pass, world.GlobalKeywords);
    }
}
