/*
 * Records a copy of the camera colour into a half-size temporary and back again, then executes the
 * recorded commands and returns the list to its pool.
 */
using System.Numerics;
using Mirvo.Engine.Rendering;

namespace Mirvo.Benchmarks;

/// <summary>A pass shaped like the effect passes: a half-size temporary, a global, a sample and two blits through a material.</summary>
internal sealed class BlitPass : RenderPass
{
    private static readonly int TempId = ShaderIds.Get("_BenchBlitTemp");
    private static readonly int ParamsId = ShaderIds.Get("_BenchParams");
    private readonly Material? _material;

    public BlitPass(string name, int passEvent, Material? material)
        : base(name)
    {
        Event = passEvent;
        _material = material;
        ConfigureInput(PassInput.Color);
    }

    public override void Execute(RenderContext context, in CameraFrame frame)
    {
        CommandList commands = CommandListPool.Get(Name);
        commands.BeginSample(Name);
        // A 1280 x 720 target gives a 640 x 360 temporary; integer division rounds odd sides down.
        commands.GetTemporary(TempId, frame.Target with { Width = frame.Target.Width / 2, Height = frame.Target.Height / 2, DepthBits = 0 });
        commands.SetGlobalVector(ParamsId, new Vector4(frame.Target.Width, frame.Target.Height, 0.5f, 1));
        // The material applies only on the way down; the blit back names none. The temporary must
        // stay held until that second blit has been recorded.
        commands.Blit(frame.CameraColor, TargetHandle.FromId(TempId), _material, 0);
        commands.Blit(TargetHandle.FromId(TempId), frame.CameraColor);
        commands.ReleaseTemporary(TempId);
        commands.EndSample(Name);
        context.Execute(commands);
        // Released last, since the context still needs the list in the call above.
        CommandListPool.Release(commands);
    }
}
