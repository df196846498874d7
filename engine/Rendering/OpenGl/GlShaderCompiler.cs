/*
 * Turns GLSL sources into linked programs. Both public methods prefix each stage through
 * GlslPrelude.Build, compile it with CompileStage and pass the shader objects to Link, which lists
 * a linked program's uniforms with ReadUniforms. A handle of 0 carries a failed stage forward, so
 * later steps are skipped and the caller receives GlProgram.Failed. GlUniforms repeats the
 * IsSampler and IsImage tests when it binds textures, so the units given out here and the units
 * bound there depend on the same two lists.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Mirvo.Engine.Logging;
using Silk.NET.OpenGL;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Compiles shader passes and compute kernels into programs. A failure is written to the engine log
/// once, naming the shader, the pass and the file line, and gives <see cref="GlProgram.Failed"/>.
/// </summary>
internal sealed partial class GlShaderCompiler(GL gl, EngineLog log)
{
    /// <summary>
    /// Holds the pass and kernel objects whose failure was logged, shared by compiling and linking.
    /// The variant is no part of the key, so after one variant of a pass fails, its other variants
    /// fail silently.
    /// </summary>
    private readonly HashSet<object> _reported = [];

    public GlProgram CompilePass(ShaderPass pass, ulong variant)
    {
        Shader shader = pass.Shader;
        string where = $"Shader '{shader.Name}' pass {pass.Index} ('{pass.Name}')";
        string vertexCode = GlslPrelude.Build("vertex", shader.KeywordsOf(variant), shader.Common, pass.Vertex);
        string fragmentCode = GlslPrelude.Build("fragment", shader.KeywordsOf(variant), shader.Common, pass.Fragment);
        uint vertex = CompileStage(ShaderType.VertexShader, vertexCode, where, "vertex", shader.FileName, pass);
        // A failed vertex stage skips the fragment stage, so one pass reports one error instead of
        // two.
        uint fragment = vertex == 0 ? 0 : CompileStage(ShaderType.FragmentShader, fragmentCode, where, "fragment", shader.FileName, pass);
        GlProgram program = fragment == 0 ? GlProgram.Failed : Link(where, pass, vertex, fragment);
        // Linking is over, so the shader objects can go: GL keeps an attached shader until its
        // program is deleted.
        if (vertex != 0)
            gl.DeleteShader(vertex);
        if (fragment != 0)
            gl.DeleteShader(fragment);
        return program;
    }

    public GlProgram CompileKernel(ComputeKernel kernel)
    {
        ComputeShader shader = kernel.Shader;
        string where = $"Compute shader '{shader.Name}' kernel '{kernel.Name}'";
        string code = GlslPrelude.Build("compute", [], shader.Common, kernel.Source);
        uint stage = CompileStage(ShaderType.ComputeShader, code, where, "compute", shader.FileName, kernel);
        if (stage == 0)
            return GlProgram.Failed;
        GlProgram program = Link(where, kernel, stage, 0);
        gl.DeleteShader(stage);
        return program;
    }

    /// <summary>
    /// Returns a shader object the caller must delete, or 0 after deleting it here.
    /// </summary>
    private uint CompileStage(ShaderType type, string code, string where, string stage, string fileName, object reportKey)
    {
        uint handle = gl.CreateShader(type);
        gl.ShaderSource(handle, code);
        gl.CompileShader(handle);
        gl.GetShader(handle, ShaderParameterName.CompileStatus, out int ok);
        if (ok != 0)
            return handle;
        // The log has to be read before the shader that owns it is deleted.
        string info = gl.GetShaderInfoLog(handle);
        gl.DeleteShader(handle);
        if (_reported.Add(reportKey))
        {
            (int line, string message) = FirstError(info);
            string at = line > 0 ? $"line {line} of {fileName}" : fileName;
            log.Error($"{where} does not compile ({stage} stage, {at}): {message}");
        }
        return 0;
    }

    /// <summary>
    /// Leaves the shader objects to the caller; a compute program passes 0 as second and attaches
    /// one stage.
    /// </summary>
    private GlProgram Link(string where, object reportKey, uint first, uint second)
    {
        uint program = gl.CreateProgram();
        gl.AttachShader(program, first);
        if (second != 0)
            gl.AttachShader(program, second);
        gl.LinkProgram(program);
        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out int ok);
        if (ok == 0)
        {
            string info = gl.GetProgramInfoLog(program);
            gl.DeleteProgram(program);
            if (_reported.Add(reportKey))
                log.Error($"{where} does not link: {info.Trim()}");
            return GlProgram.Failed;
        }
        return new GlProgram(program, ReadUniforms(program));
    }

    private GlUniform[] ReadUniforms(uint program)
    {
        gl.GetProgram(program, ProgramPropertyARB.ActiveUniforms, out int count);
        var uniforms = new List<GlUniform>(count);
        int unit = 0;
        for (uint i = 0; i < count; i++)
        {
            string name = gl.GetActiveUniform(program, i, out _, out UniformType type);
            int location = gl.GetUniformLocation(program, name);
            // Members of a uniform block, such as _WorldToView in the engine block, have location
            // -1 and are not set one by one.
            if (location < 0)
                continue;
            // GL reports an array as "name[0]"; the cut gives the plain property name, while the
            // location stays that of element 0.
            int bracket = name.IndexOf('[', StringComparison.Ordinal);
            if (bracket >= 0)
                name = name[..bracket];
            bool sampler = IsSampler(type), image = IsImage(type);
            // Samplers and images draw from one counter: a sampler, a float and an image get units
            // 0, -1 and 1.
            int myUnit = sampler || image ? unit++ : -1;
            // ProgramUniform1 writes to the named program, so it need not be the one in use.
            if (sampler || image)
                gl.ProgramUniform1(program, location, myUnit);
            uniforms.Add(new GlUniform(location, ShaderIds.Get(name), type, myUnit));
        }
        return [.. uniforms];
    }

    public static bool IsSampler(UniformType type) => type is UniformType.Sampler2D or UniformType.IntSampler2D or UniformType.UnsignedIntSampler2D or UniformType.Sampler2DShadow;

    /// <summary>True for image2D, iimage2D and uimage2D (GL_IMAGE_2D, GL_INT_IMAGE_2D, GL_UNSIGNED_INT_IMAGE_2D), which the bindings do not name.</summary>
    public static bool IsImage(UniformType type) => (int)type is 0x904D or 0x9058 or 0x9063;

    /// <summary>The first error's file line and text; drivers write "0:12(5): error: ..." or "ERROR: 0:12: ...".</summary>
    private static (int Line, string Message) FirstError(string info)
    {
        foreach (string raw in info.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || !line.Contains("error", StringComparison.OrdinalIgnoreCase))
                continue;
            Match match = ErrorLine().Match(line);
            if (match.Success && int.TryParse(match.Groups[1].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
                return (number, line);
            return (0, line);
        }
        return (0, info.Trim());
    }

    /// <summary>
    /// The digits before the colon are the source string number; the group captures the line, so
    /// "0:12(5): error" gives 12. The "#line" directives of GlslPrelude make that a line of the
    /// shader file.
    /// </summary>
    [GeneratedRegex(@"^(?:ERROR:\s*)?\d+:(\d+)")]
    private static partial Regex ErrorLine();
}
