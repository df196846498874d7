/*
 * A renderer feature that can't be constructed without an argument and whose overrides do nothing,
 * adding no passes.
 */
using Mirvo.Engine.Rendering;

namespace Mirvo.Engine.Tests.Rendering;

public sealed class NoDefaultConstructorFeature(int unused) : RendererFeature
{
    public int Unused => unused;

    public override void Create(RenderWorld world)
    {
    }

    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
    }
}
