using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Rendering;

/// <summary>A feature named by renderer configurations: counts its creations and the cameras that asked it for passes.</summary>
public sealed class ConfiguredFeature : RendererFeature
{
    public ConfiguredSettings settings = new();

    public int Creations { get; private set; }
    public int Asked { get; private set; }

    /// <summary>The pass of the latest creation.</summary>
    public RenderPass? Pass { get; private set; }

    public override void Create(RenderWorld world)
    {
        Creations++;
        Pass = new CallbackPass(Name, 300);
    }

    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        Asked++;
        renderer.Enqueue(Pass!);
    }
}
