namespace Mirvo.Engine.Rendering;

/// <summary>A built-in step of every camera's drawing, run between the queued passes (see <see cref="CameraPipeline"/>).</summary>
internal interface IPipelineStage
{
    /// <summary>Records and runs the stage's commands for the camera being drawn.</summary>
    void Render(RenderContext context, in CameraFrame frame);
}
