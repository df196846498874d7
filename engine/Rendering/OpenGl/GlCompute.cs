using Silk.NET.OpenGL;

namespace Mirvo.Engine.Rendering;

/// <summary>Dispatches compute kernels: the kernel's program with its bindings and values, then a barrier so later draws and copies see what it wrote.</summary>
internal sealed class GlCompute(GL gl, GlPrograms programs, GlUniforms uniforms, GlBindings bindings, GlEngineUniforms engineUniforms)
{
    public void Dispatch(ComputeShader shader, int kernel, int groupsX, int groupsY, int groupsZ, PropertyStore globals)
    {
        if ((uint)kernel >= (uint)shader.Kernels.Count || groupsX <= 0 || groupsY <= 0 || groupsZ <= 0)
            return;
        ComputeKernel entry = shader.Kernels[kernel];
        GlProgram program = programs.Of(entry);
        if (program.Handle == 0)
            return;
        bindings.UseProgram(program.Handle);
        engineUniforms.Update(globals);
        uniforms.SetForDispatch(program, entry, globals);
        gl.DispatchCompute((uint)groupsX, (uint)groupsY, (uint)groupsZ);
        gl.MemoryBarrier(MemoryBarrierMask.AllBarrierBits);
    }
}
