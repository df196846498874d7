using System.Numerics;
using Silk.NET.OpenGL;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Sets a program's uniforms: the engine's per-draw values (object matrices, target size), then each
/// property by the draw's lookup (<see cref="DeviceDraw.Lookup"/>); samplers without a texture get
/// their default texture, images without a texture are unbound.
/// </summary>
internal sealed unsafe class GlUniforms(GL gl, GlTextures textures)
{
    private static readonly int ObjectToWorldId = ShaderIds.Get("_ObjectToWorld");
    private static readonly int WorldToObjectId = ShaderIds.Get("_WorldToObject");
    private static readonly int TargetPixelsId = ShaderIds.Get("_TargetPixels");

    /// <summary>Sets every uniform of <paramref name="program"/> for <paramref name="draw"/> into a target of the given size.</summary>
    public void SetForDraw(GlProgram program, in DeviceDraw draw, (int Width, int Height) target)
    {
        GlUniform[] uniforms = program.Uniforms;
        for (int i = 0; i < uniforms.Length; i++)
        {
            GlUniform uniform = uniforms[i];
            int id = uniform.Id;
            PropertyValue value;
            string fallbackTexture = "white";
            if (id == ObjectToWorldId)
                value = PropertyValue.OfMatrix(draw.ObjectToWorld);
            else if (id == WorldToObjectId)
                value = PropertyValue.OfMatrix(Matrix4x4.Invert(draw.ObjectToWorld, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity);
            else if (id == TargetPixelsId)
                value = PropertyValue.OfVector(new Vector4(target.Width, target.Height, 1f / target.Width, 1f / target.Height));
            else
                value = draw.Lookup(id, out fallbackTexture);
            Set(uniform, value, fallbackTexture);
        }
    }

    /// <summary>Sets every uniform of a kernel's program: the kernel's bindings, then the shader's own values, then the globals.</summary>
    public void SetForDispatch(GlProgram program, ComputeKernel kernel, PropertyStore globals)
    {
        GlUniform[] uniforms = program.Uniforms;
        for (int i = 0; i < uniforms.Length; i++)
        {
            GlUniform uniform = uniforms[i];
            if (!kernel.Properties.TryGet(uniform.Id, out PropertyValue value) && !kernel.Shader.Properties.TryGet(uniform.Id, out value)
                && !globals.TryGet(uniform.Id, out value))
                value = default;
            Set(uniform, value, "white");
        }
    }

    private void Set(in GlUniform uniform, in PropertyValue value, string fallbackTexture)
    {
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
            default:
                if (GlShaderCompiler.IsSampler(uniform.Type))
                    BindSampler(uniform.Unit, value.Texture ?? textures.Default(fallbackTexture));
                else if (GlShaderCompiler.IsImage(uniform.Type))
                    BindImage(uniform.Unit, value.Texture);
                break;
        }
    }

    private void BindSampler(int unit, Texture texture)
    {
        GlTexture handle = textures.Create(texture);
        gl.ActiveTexture(TextureUnit.Texture0 + unit);
        gl.BindTexture(TextureTarget.Texture2D, handle.Handle);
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
