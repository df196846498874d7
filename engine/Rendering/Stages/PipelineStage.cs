namespace Mirvo.Engine.Rendering;

/// <summary>
/// One row of the pipeline's stage table: the stage runs, as the device group <paramref name="Name"/>,
/// after every queued pass whose event is below <paramref name="Event"/>.
/// </summary>
internal readonly record struct PipelineStage(int Event, string Name, IPipelineStage Stage);
