namespace Mirvo.Render;

/// <summary>Where in a camera's rendering the post-processing framework runs its effect renderers.</summary>
[Flags]
public enum CustomPostProcessInjectionPoint
{
    /// <summary>After the skybox (pipeline event 400).</summary>
    AfterOpaqueAndSky = 1,

    /// <summary>Before the engine's post-processing (pipeline event 550).</summary>
    BeforePostProcess = 2,

    /// <summary>After rendering (pipeline event 1000).</summary>
    AfterPostProcess = 4,
}
