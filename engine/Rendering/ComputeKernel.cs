namespace Mirvo.Engine.Rendering;

/// <summary>A named entry point of a compute shader: its GLSL (with its own local size) and the file line it starts on.</summary>
public sealed record ComputeKernel(ComputeShader Shader, int Index, string Name, ShaderSource Source);
