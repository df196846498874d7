using Mirvo.Engine.Scene;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// What the pipeline does for one camera beyond the camera's own settings: which renderer of the
/// configuration draws it, whether the depth and opaque-colour copies are made, and shadows.
/// A camera without this component uses the defaults.
/// </summary>
public sealed class CameraPipelineData : Component
{
    /// <summary>Index into the pipeline's renderers; out of range uses renderer 0.</summary>
    public int RendererIndex;

    /// <summary>Copy the depth into "_CameraDepthTexture" after the skybox.</summary>
    public bool RequiresDepthTexture;

    /// <summary>Copy the colour into "_CameraOpaqueTexture" after the skybox.</summary>
    public bool RequiresOpaqueTexture;

    public bool RenderShadows = true;
}
