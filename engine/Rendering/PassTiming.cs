namespace Mirvo.Engine.Rendering;

/// <summary>How long one pass of one camera took on the GPU.</summary>
public readonly record struct PassTiming(string Camera, string Pass, double GpuMilliseconds);
