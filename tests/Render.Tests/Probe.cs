using System.Runtime.CompilerServices;
using Mirvo.Engine.Rendering;
using GameEngine = Mirvo.Engine.Engine;

namespace Mirvo.Render.Tests;

/// <summary>
/// What the <see cref="ProbeRenderer"/>s of one engine do and are told to do. Renderers are made by
/// reflection, so they find their probe through the engine that is current when they are made.
/// </summary>
internal sealed class Probe
{
    private static readonly ConditionalWeakTable<GameEngine, Probe> Probes = [];
    private readonly List<ProbeRenderer> _renderers = [];

    public static Probe Of(GameEngine engine) => Probes.GetValue(engine, _ => new Probe());

    /// <summary>Steps as "setup 0", "init 0", "render 0 _CameraColorTexture -> _IntermediateRT0".</summary>
    public List<string> Steps { get; } = [];

    public HashSet<int> Inactive { get; } = [];
    public Dictionary<int, PassInput> Inputs { get; } = [];
    public bool VisibleInSceneView { get; set; } = true;
    public int ThrowIn { get; set; } = -1;
    public int ThrowInInitialize { get; set; } = -1;
    public Material? Material { get; set; }

    /// <summary>The command list the renderers recorded into last.</summary>
    public CommandList? LastList { get; set; }

    public IReadOnlyList<ProbeRenderer> Renderers => _renderers;

    public int Register(ProbeRenderer renderer)
    {
        _renderers.Add(renderer);
        return _renderers.Count - 1;
    }
}
