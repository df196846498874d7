using Silk.NET.OpenGL;

namespace Mirvo.Engine.Rendering;

/// <summary>An active uniform of a linked program: where it is, its property identifier, its type and, for samplers and images, its unit.</summary>
internal readonly record struct GlUniform(int Location, int Id, UniformType Type, int Unit);
