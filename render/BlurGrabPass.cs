using System.Numerics;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// The refraction blur of the main camera: enqueues its <see cref="GrabPassImpl"/> at
/// <see cref="PipelineEvent.AfterSkybox"/> for the main camera only, which publishes the blurred
/// half-size grab as "_GrabBlurTexture" for the refraction shaders of the scene.
/// </summary>
public sealed class BlurGrabPass : RendererFeature
{
    private const string k_BlurShader = "Hidden/Blur";

    private Material? m_BlurMaterial;
    private Vector2 currentBlurAmount;

    /// <summary>The settings, from the renderer configuration.</summary>
    public Settings settings = new();

    private GrabPassImpl? m_grabPass;

    /// <summary>
    /// Makes the blur material and a new pass with the configured blur amount; a missing shader
    /// (reported by the engine) leaves the blur blits as plain copies.
    /// </summary>
    public override void Create(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_BlurMaterial = world.CreateEngineMaterial(k_BlurShader);
        currentBlurAmount = settings?.m_BlurAmount ?? Vector2.Zero;
        m_grabPass = new GrabPassImpl(m_BlurMaterial, currentBlurAmount) { Event = PipelineEvent.AfterSkybox };
    }

    /// <inheritdoc />
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (frame.IsMainCamera && m_grabPass is not null)
            renderer.Enqueue(m_grabPass);
    }

    /// <summary>The blur of the grab.</summary>
    public sealed class Settings
    {
        /// <summary>Blur amount of the separable blur step in screen pixels: x horizontal, y vertical.</summary>
        public Vector2 m_BlurAmount;
    }
}
