namespace Mirvo.Engine.Rendering;

/// <summary>A named entry point of a compute shader: its GLSL (with its own local size) and the file line it starts on.</summary>
public sealed record ComputeKernel(ComputeShader Shader, int Index, string Name, ShaderSource Source)
{
    /// <summary>Bindings of this kernel alone, read before the shader's own values.</summary>
    public PropertyStore Properties { get; } = new();
}
