/*
 * Lets a test build a render pass out of delegates: the constructor sets the name, event and
 * execute callback, an initializer can add set-up and clean-up callbacks, and each override
 * forwards to its callback or does nothing when that is null.
 */
using Mirvo.Engine.Rendering;

namespace Mirvo.Engine.Tests.Rendering;

/// <summary>A pass at a fixed event that runs callbacks for set-up, execute and clean-up.</summary>
internal sealed class TestPass : RenderPass
{
    private readonly Action<RenderContext, CameraFrame>? _execute;

    public TestPass(string name, int passEvent, Action<RenderContext, CameraFrame>? execute = null)
        : base(name)
    {
        Event = passEvent;
        _execute = execute;
    }

    public Action<CommandList>? Setup { get; init; }
    public Action<CommandList>? Cleanup { get; init; }

    public override void SetupCamera(CommandList commands, in CameraFrame frame) => Setup?.Invoke(commands);

    public override void Execute(RenderContext context, in CameraFrame frame) => _execute?.Invoke(context, frame);

    public override void CleanupCamera(CommandList commands) => Cleanup?.Invoke(commands);
}
