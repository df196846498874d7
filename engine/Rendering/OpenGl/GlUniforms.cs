using System.Numerics;
using Silk.NET.OpenGL;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Sets a program's uniforms: the engine's per-draw values (object matrices, target size), then each
/// property by the draw's lookup (<see cref="DeviceDraw.Lookup"/>); samplers without a texture get
/// their default texture, images without a texture are unbound. A value the program already holds
/// is not sent again, and the lookup is skipped when nothing it reads has changed since the
/// program's last draw; texture units are shared by every program, so they are checked on each draw.
/// </summary>
internal sealed unsafe class GlUniforms(GL gl, GlTextures textures, GlBindings bindings)
{
    private static readonly int ObjectToWorldId = ShaderIds.Get("_ObjectToWorld");
    private static readonly int WorldToObjectId = ShaderIds.Get("_WorldToObject");
    private static readonly int TargetPixelsId = ShaderIds.Get("_TargetPixels");

    /// <summary>Sets every uniform of <paramref name="program"/> for <paramref name="draw"/> into a target of the given size.</summary>
    public void SetForDraw(GlProgram program, in DeviceDraw draw, (int Width, int Height) target)
    {
        GlUniform[] uniforms = program.Uniforms;
        var source = GlDrawSource.Of(draw);
        bool lookUp = source != program.LastSource;
        program.LastSource = source;
        for (int i = 0; i < uniforms.Length; i++)
        {
            int id = uniforms[i].Id;
            if (id == ObjectToWorldId)
            {
                Set(program, i, PropertyValue.OfMatrix(draw.ObjectToWorld));
            }
            else if (id == WorldToObjectId)
            {
                Set(program, i, PropertyValue.OfMatrix(Matrix4x4.Invert(draw.ObjectToWorld, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity));
            }
            else if (id == TargetPixelsId)
            {
                Set(program, i, PropertyValue.OfVector(new Vector4(target.Width, target.Height, 1f / target.Width, 1f / target.Height)));
            }
            else if (lookUp)
            {
                PropertyValue value = draw.Lookup(id, out string fallbackTexture);
                if (GlShaderCompiler.IsSampler(uniforms[i].Type))
                    value = PropertyValue.OfTexture(value.Texture ?? textures.Default(fallbackTexture));
                Set(program, i, value);
            }
            BindTexture(program, i);
        }
    }

    /// <summary>Sets every uniform of a kernel's program: the kernel's bindings, then the shader's own values, then the globals.</summary>
    public void SetForDispatch(GlProgram program, ComputeKernel kernel, PropertyStore globals)
    {
        GlUniform[] uniforms = program.Uniforms;
        for (int i = 0; i < uniforms.Length; i++)
        {
            int id = uniforms[i].Id;
            if (!kernel.Properties.TryGet(id, out PropertyValue value) && !kernel.Shader.Properties.TryGet(id, out value)
                && !globals.TryGet(id, out value))
                value = default;
            if (GlShaderCompiler.IsSampler(uniforms[i].Type))
                value = PropertyValue.OfTexture(value.Texture ?? textures.Default("white"));
            Set(program, i, value);
            BindTexture(program, i);
        }
    }

    /// <summary>Gives uniform <paramref name="index"/> its value, unless the program holds that value already.</summary>
    private void Set(GlProgram program, int index, in PropertyValue value)
    {
        if (program.HasValue[index] && program.Values[index].SameAs(value))
            return;
        program.Values[index] = value;
        program.HasValue[index] = true;
        GlUniform uniform = program.Uniforms[index];
        Vector4 v = value.Vector;
        switch (uniform.Type)
        {
            case UniformType.Float:
                gl.Uniform1(uniform.Location, v.X);
                break;
            case UniformType.FloatVec2:
                gl.Uniform2(uniform.Location, v.X, v.Y);
                break;
            case UniformType.FloatVec3:
                gl.Uniform3(uniform.Location, v.X, v.Y, v.Z);
                break;
            case UniformType.FloatVec4:
                gl.Uniform4(uniform.Location, v.X, v.Y, v.Z, v.W);
                break;
            case UniformType.Int or UniformType.Bool:
                gl.Uniform1(uniform.Location, value.Int);
                break;
            case UniformType.FloatMat4:
                Matrix4x4 m = value.Kind == PropertyKind.Matrix ? value.Matrix : Matrix4x4.Identity;
                // Row-vector matrices read column-major are their transposes: M * v in GLSL is v × M.
                gl.UniformMatrix4(uniform.Location, 1, false, (float*)&m);
                break;
        }
    }

    /// <summary>Binds the texture of a sampler or image uniform to its unit; other uniforms bind nothing.</summary>
    private void BindTexture(GlProgram program, int index)
    {
        GlUniform uniform = program.Uniforms[index];
        if (GlShaderCompiler.IsSampler(uniform.Type))
            bindings.BindTexture(uniform.Unit, textures.Create(program.Values[index].Texture!).Handle);
        else if (GlShaderCompiler.IsImage(uniform.Type))
            BindImage(uniform.Unit, program.Values[index].Texture);
    }

    /// <summary>Binds an image unit; without a texture the unit is unbound, so a kernel never writes the texture an earlier dispatch left there.</summary>
    private void BindImage(int unit, Texture? texture)
    {
        if (texture is null)
        {
            gl.BindImageTexture((uint)unit, 0, 0, false, 0, BufferAccessARB.ReadWrite, InternalFormat.R32f);
            return;
        }
        GlTexture handle = textures.Create(texture);
        gl.BindImageTexture((uint)unit, handle.Handle, 0, false, 0, BufferAccessARB.ReadWrite, GlFormat.Of(texture.Format).Internal);
    }
}
