namespace Mirvo.Engine.Rendering;

/// <summary>GLSL code from a shader file and the file line its first line is on, so that compile errors name file lines.</summary>
public readonly record struct ShaderSource(string Code, int FirstLine)
{
    public bool IsEmpty => string.IsNullOrWhiteSpace(Code);
}
