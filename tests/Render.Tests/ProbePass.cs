using Mirvo.Engine.Rendering;

namespace Mirvo.Render.Tests;

/// <summary>A pass at a fixed event that runs a callback when it executes.</summary>
internal sealed class ProbePass(string name, int passEvent, Action<RenderContext, CameraFrame> execute) : RenderPass(name)
{
    public int PassEvent => passEvent;

    public override void Execute(RenderContext context, in CameraFrame frame) => execute(context, frame);
}
