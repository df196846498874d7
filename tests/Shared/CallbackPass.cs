using Mirvo.Engine.Rendering;

namespace Mirvo.Tests.Shared;

/// <summary>A pass at a fixed event that runs callbacks for camera set-up, configure, execute and camera clean-up.</summary>
public sealed class CallbackPass : RenderPass
{
    private readonly Action<RenderContext, CameraFrame>? _execute;

    public CallbackPass(string name, int passEvent, Action<RenderContext, CameraFrame>? execute = null)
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

    /// <summary>A pass that records commands into a pooled list named <paramref name="name"/> and runs them.</summary>
    public static CallbackPass Recording(string name, int passEvent, Action<CommandList, CameraFrame> record) =>
        new(name, passEvent, (context, frame) =>
        {
            CommandList commands = CommandListPool.Get(name);
            try
            {
                record(commands, frame);
                context.Execute(commands);
            }
            finally
            {
                CommandListPool.Release(commands);
            }
        });
}
