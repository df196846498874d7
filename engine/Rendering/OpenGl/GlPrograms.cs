using Mirvo.Engine.Logging;
using Silk.NET.OpenGL;

namespace Mirvo.Engine.Rendering;

/// <summary>The compiled programs of the device: one per shader pass and keyword variant, one per compute kernel, each compiled on first use.</summary>
internal sealed class GlPrograms(GL gl, EngineLog log) : IDisposable
{
    private readonly GlShaderCompiler _compiler = new(gl, log);
    private readonly Dictionary<(ShaderPass, ulong), GlProgram> _passes = [];
    private readonly Dictionary<ComputeKernel, GlProgram> _kernels = [];

    /// <summary>Shader-pass variants compiled so far, failed ones included.</summary>
    public int Count => _passes.Count;

    /// <summary>The program of <paramref name="pass"/> with the keywords of <paramref name="variant"/>; a failed one has handle 0.</summary>
    public GlProgram Of(ShaderPass pass, ulong variant)
    {
        if (!_passes.TryGetValue((pass, variant), out GlProgram? program))
        {
            program = _compiler.CompilePass(pass, variant);
            _passes[(pass, variant)] = program;
        }
        return program;
    }

    /// <summary>The program of <paramref name="kernel"/>; a failed one has handle 0.</summary>
    public GlProgram Of(ComputeKernel kernel)
    {
        if (!_kernels.TryGetValue(kernel, out GlProgram? program))
        {
            program = _compiler.CompileKernel(kernel);
            _kernels[kernel] = program;
        }
        return program;
    }

    public void Dispose()
    {
        foreach (GlProgram program in _passes.Values)
            Delete(program);
        foreach (GlProgram program in _kernels.Values)
            Delete(program);
        _passes.Clear();
        _kernels.Clear();
    }

    private void Delete(GlProgram program)
    {
        if (program.Handle != 0)
            gl.DeleteProgram(program.Handle);
    }
}
