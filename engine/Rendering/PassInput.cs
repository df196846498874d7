namespace Mirvo.Engine.Rendering;

/// <summary>
/// What a pass needs the pipeline to prepare for its camera. The pipeline ORs the requests of every
/// queued pass (<see cref="RenderPass.ConfigureInput"/>) with the camera's own
/// <see cref="CameraPipelineData"/> switches and makes the copies after the skybox, so passes from
/// <see cref="PipelineEvent.AfterSkybox"/> on can read them.
/// </summary>
[Flags]
public enum PassInput
{
    None = 0,
    /// <summary>"_CameraDepthTexture".</summary>
    Depth = 1,
    /// <summary>
    /// Accepted but not produced: the pipeline draws no normals texture of its own. Normals come from a
    /// depth-normals pre-pass feature in the renderer configuration, which publishes
    /// "_CameraDepthNormalsTexture" itself; a pass asking for normals needs that feature configured.
    /// </summary>
    Normal = 2,
    /// <summary>"_CameraOpaqueTexture".</summary>
    Color = 4,
    /// <summary>Accepted but not produced: the pipeline has no motion vectors.</summary>
    Motion = 8,
}
