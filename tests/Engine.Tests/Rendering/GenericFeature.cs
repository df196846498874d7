/*
 * A renderer feature with a type parameter that creates nothing and enqueues no passes.
 */
using Mirvo.Engine.Rendering;

namespace Mirvo.Engine.Tests.Rendering;

public sealed class GenericFeature<T> : RendererFeature
{
    public override void Create(RenderWorld world)
    {
    }

    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
    }
}
