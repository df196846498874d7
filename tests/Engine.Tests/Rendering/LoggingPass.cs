/*
 * Records the order in which the pipeline calls a pass, as entries such as "setup Early", so that
 * tests can compare whole sequences. The optional hooks run inside SetupCamera and Configure,
 * after the entry is added, and can call Targets and Clear to configure the pass at that stage.
 */
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;

namespace Mirvo.Engine.Tests.Rendering;

/// <summary>A pass that writes each pipeline call into a shared list and can configure targets and clears from set-up or configure.</summary>
internal sealed class LoggingPass : RenderPass
{
    /// <summary>
    /// Held by reference, so passes given the same list interleave their entries in true call
    /// order.
    /// </summary>
    private readonly List<string> _calls;

    public LoggingPass(string name, int passEvent, List<string> calls)
        : base(name)
    {
        Event = passEvent;
        _calls = calls;
    }

    public Action<LoggingPass, CommandList, CameraFrame>? OnSetup { get; init; }
    public Action<LoggingPass>? OnConfigure { get; init; }

    public override void SetupCamera(CommandList commands, in CameraFrame frame)
    {
        _calls.Add("setup " + Name);
        OnSetup?.Invoke(this, commands, frame);
    }

    public override void Configure(CommandList commands, in TargetDesc cameraTarget)
    {
        _calls.Add("configure " + Name);
        OnConfigure?.Invoke(this);
    }

    public override void Execute(RenderContext context, in CameraFrame frame) => _calls.Add("execute " + Name);

    public override void CleanupCamera(CommandList commands) => _calls.Add("cleanup " + Name);

    /// <summary>
    /// Lets a hook written outside the class reach ConfigureTarget.
    /// </summary>
    public void Targets(ReadOnlySpan<TargetHandle> colors, TargetHandle depth) => ConfigureTarget(colors, depth);

    public void Clear(ClearFlags flags, Color color) => ConfigureClear(flags, color);
}
