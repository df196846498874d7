namespace Mirvo.Render;

/// <summary>Where in a camera's rendering the post-processing framework runs its effect renderers.</summary>
[Flags]
public enum CustomPostProcessInjectionPoint
{
    /// <summary>After the skybox (<see cref="Mirvo.Engine.Rendering.PipelineEvent.AfterSkybox"/>).</summary>
    AfterOpaqueAndSky = 1,

    /// <summary>Before the engine's post-processing (<see cref="Mirvo.Engine.Rendering.PipelineEvent.BeforePostProcessing"/>).</summary>
    BeforePostProcess = 2,

    /// <summary>After rendering (<see cref="Mirvo.Engine.Rendering.PipelineEvent.AfterRendering"/>).</summary>
    AfterPostProcess = 4,
}
