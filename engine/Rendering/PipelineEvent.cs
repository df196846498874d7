namespace Mirvo.Engine.Rendering;

/// <summary>
/// The numbered points of a camera's drawing that a pass names as its <see cref="RenderPass.Event"/>.
/// Passes run in event order; the built-in stages run before the first pass whose event reaches
/// their own (opaques at <see cref="AfterOpaques"/>, the skybox and the camera texture copies at
/// <see cref="AfterSkybox"/>, transparents at <see cref="AfterTransparents"/>, the engine's
/// post-processing at <see cref="PostProcessing"/>). Events between these are free for features.
/// </summary>
public static class PipelineEvent
{
    /// <summary>After the pre-passes that fill masks and depth before anything of the scene is drawn.</summary>
    public const int AfterPrePasses = 200;

    /// <summary>Before the opaques are drawn.</summary>
    public const int BeforeOpaques = 250;

    /// <summary>After the opaques: the opaque stage runs before the first pass at this event.</summary>
    public const int AfterOpaques = 300;

    /// <summary>After the skybox: the skybox and the depth and opaque copies run before the first pass here.</summary>
    public const int AfterSkybox = 400;

    /// <summary>Before the transparents are drawn.</summary>
    public const int BeforeTransparents = 450;

    /// <summary>After the transparents: the transparent stage runs before the first pass at this event.</summary>
    public const int AfterTransparents = 500;

    /// <summary>Before the engine's post-processing.</summary>
    public const int BeforePostProcessing = 550;

    /// <summary>The engine's post-processing (tonemapping) runs before the first pass at this event.</summary>
    public const int PostProcessing = 600;

    /// <summary>After rendering, before the camera colour is presented.</summary>
    public const int AfterRendering = 1000;
}
