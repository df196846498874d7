/*
 * Records the calls an effect renderer receives and lets a test steer its answers. The constructor
 * registers with the Probe of the current engine, and the ordinal it gets back is the key to that
 * probe's settings and the number in each logged step. Render ends in one blit, so the order of
 * effects can also be read from recorded draws.
 */
using Mirvo.Engine.Rendering;
using GameEngine = Mirvo.Engine.Engine;

namespace Mirvo.Render.Tests;

/// <summary>An effect renderer that reports what the framework asks of it and draws with the probe's material.</summary>
[CustomPostProcess("Probe", CustomPostProcessInjectionPoint.AfterPostProcess)]
public sealed class ProbeRenderer : CustomPostProcessRenderer
{
    private readonly Probe _probe;

    public ProbeRenderer()
    {
        _probe = Probe.Of(GameEngine.Current!);
        Ordinal = _probe.Register(this);
    }

    /// <summary>The order in which the engine's probes were made.</summary>
    public int Ordinal { get; }

    public override bool visibleInSceneView => _probe.VisibleInSceneView;

    public override PassInput input => _probe.Inputs.GetValueOrDefault(Ordinal, PassInput.Color);

    public override void Initialize(RenderWorld world)
    {
        // Throws before the step is logged, so a failed call leaves no "init" entry. Ordinals
        // start at 0, so the default of -1 matches no renderer.
        if (_probe.ThrowInInitialize == Ordinal)
            throw new InvalidOperationException("probe failure");
        _probe.Steps.Add($"init {Ordinal}");
    }

    public override bool Setup(in CameraFrame frame, CustomPostProcessInjectionPoint injectionPoint)
    {
        _probe.Steps.Add($"setup {Ordinal} {injectionPoint}");
        return !_probe.Inactive.Contains(Ordinal);
    }

    public override void Render(CommandList cmd, TargetHandle source, TargetHandle destination, in CameraFrame frame, CustomPostProcessInjectionPoint injectionPoint)
    {
        // Stored before the possible throw, so a test can still inspect the list of a failed
        // render.
        _probe.LastList = cmd;
        if (_probe.ThrowIn == Ordinal)
            throw new InvalidOperationException("probe failure");
        _probe.Steps.Add($"render {Ordinal} {source} -> {destination}");
        cmd.Blit(source, destination, _probe.Material, 0);
    }
}
