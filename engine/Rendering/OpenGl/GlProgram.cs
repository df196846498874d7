namespace Mirvo.Engine.Rendering;

/// <summary>
/// A compiled shader variant: the program and its uniforms, with what each uniform was last given
/// (GL keeps uniform values per program, so an unchanged one is not sent again); a failed one has
/// handle 0 and draws nothing.
/// </summary>
internal sealed class GlProgram
{
    public static readonly GlProgram Failed = new(0, []);

    public GlProgram(uint handle, GlUniform[] uniforms)
    {
        Handle = handle;
        Uniforms = uniforms;
        Values = new PropertyValue[uniforms.Length];
        HasValue = new bool[uniforms.Length];
    }

    public uint Handle { get; }
    public GlUniform[] Uniforms { get; }

    /// <summary>The value each uniform was last given; for samplers and images, the texture bound for it.</summary>
    public PropertyValue[] Values { get; }

    /// <summary>Whether each uniform has been given a value yet.</summary>
    public bool[] HasValue { get; }

    /// <summary>Where the property uniforms were last looked up; a draw from an unchanged source needs no lookup.</summary>
    public GlDrawSource LastSource { get; set; }
}
