namespace Mirvo.Engine.Rendering;

/// <summary>What camera-begin listeners receive: the render context and the camera about to be drawn.</summary>
public readonly record struct CameraBegin(RenderContext Context, Camera Camera);
