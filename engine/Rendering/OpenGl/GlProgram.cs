namespace Mirvo.Engine.Rendering;

/// <summary>A compiled shader variant: the program and its uniforms; a failed one has handle 0 and draws nothing.</summary>
internal sealed class GlProgram(uint handle, GlUniform[] uniforms)
{
    public static readonly GlProgram Failed = new(0, []);

    public uint Handle { get; } = handle;
    public GlUniform[] Uniforms { get; } = uniforms;
}
