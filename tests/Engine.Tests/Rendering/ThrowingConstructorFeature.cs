/*
 * Gives tests a renderer feature that cannot be constructed: its only constructor throws, so no
 * instance reaches the empty overrides.
 */
using Mirvo.Engine.Rendering;

namespace Mirvo.Engine.Tests.Rendering;

public sealed class ThrowingConstructorFeature : RendererFeature
{
    public ThrowingConstructorFeature() => throw new InvalidOperationException("cannot be made");

    public override void Create(RenderWorld world)
    {
    }

    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
    }
}
