using Mirvo.Engine.Mathematics;
using Silk.NET.OpenGL;

namespace Mirvo.Engine.Rendering;

/// <summary>The fixed-function state of the device: a pass's blending, culling, depth test and write and colour mask; clears; the state left for others.</summary>
internal sealed class GlRenderState(GL gl)
{
    /// <summary>Sets <paramref name="state"/>; without a depth buffer bound there is no depth test or write.</summary>
    public void Apply(in RenderStateBlock state, bool invertCulling, bool hasDepth)
    {
        if (state.Blend)
        {
            gl.Enable(EnableCap.Blend);
            gl.BlendFunc(Factor(state.SrcBlend), Factor(state.DstBlend));
        }
        else
        {
            gl.Disable(EnableCap.Blend);
        }
        if (state.Cull == CullMode.Off)
        {
            gl.Disable(EnableCap.CullFace);
        }
        else
        {
            gl.Enable(EnableCap.CullFace);
            bool back = (state.Cull == CullMode.Back) != invertCulling;
            gl.CullFace(back ? TriangleFace.Back : TriangleFace.Front);
        }
        // Depth writes need the depth test enabled in OpenGL, so "always" is a test function, not the test off.
        if (hasDepth)
        {
            gl.Enable(EnableCap.DepthTest);
            gl.DepthFunc(state.DepthTest switch
            {
                CompareFunction.Never => DepthFunction.Never,
                CompareFunction.Less => DepthFunction.Less,
                CompareFunction.Equal => DepthFunction.Equal,
                CompareFunction.Greater => DepthFunction.Greater,
                CompareFunction.NotEqual => DepthFunction.Notequal,
                CompareFunction.GEqual => DepthFunction.Gequal,
                CompareFunction.Always => DepthFunction.Always,
                _ => DepthFunction.Lequal,
            });
        }
        else
        {
            gl.Disable(EnableCap.DepthTest);
        }
        gl.DepthMask(state.DepthWrite && hasDepth);
        ColorWriteMask mask = state.ColorMask;
        gl.ColorMask((mask & ColorWriteMask.Red) != 0, (mask & ColorWriteMask.Green) != 0, (mask & ColorWriteMask.Blue) != 0, (mask & ColorWriteMask.Alpha) != 0);
    }

    /// <summary>Clears depth and/or colour of what is bound, whatever masks the last pass left.</summary>
    public void Clear(bool depth, bool color, Color clearColor, float clearDepth)
    {
        ClearBufferMask mask = 0;
        if (depth)
        {
            gl.DepthMask(true);
            gl.ClearDepth(clearDepth);
            mask |= ClearBufferMask.DepthBufferBit;
        }
        if (color)
        {
            gl.ColorMask(true, true, true, true);
            gl.ClearColor(clearColor.R, clearColor.G, clearColor.B, clearColor.A);
            mask |= ClearBufferMask.ColorBufferBit;
        }
        if (mask != 0)
            gl.Clear(mask);
    }

    /// <summary>Front faces wind clockwise while the pipeline draws (the left-handed world seen through the z-flipping view).</summary>
    public void BeginFrame() => gl.FrontFace(FrontFaceDirection.CW);

    /// <summary>Leaves the fixed-function state the way a later renderer (the GUI) expects to find it.</summary>
    public void EndFrame()
    {
        gl.Disable(EnableCap.DepthTest);
        gl.Disable(EnableCap.CullFace);
        gl.Disable(EnableCap.Blend);
        gl.DepthMask(true);
        gl.ColorMask(true, true, true, true);
        gl.FrontFace(FrontFaceDirection.Ccw);
    }

    private static BlendingFactor Factor(BlendFactor factor) => factor switch
    {
        BlendFactor.Zero => BlendingFactor.Zero,
        BlendFactor.One => BlendingFactor.One,
        BlendFactor.SrcColor => BlendingFactor.SrcColor,
        BlendFactor.OneMinusSrcColor => BlendingFactor.OneMinusSrcColor,
        BlendFactor.SrcAlpha => BlendingFactor.SrcAlpha,
        BlendFactor.OneMinusSrcAlpha => BlendingFactor.OneMinusSrcAlpha,
        BlendFactor.DstColor => BlendingFactor.DstColor,
        BlendFactor.OneMinusDstColor => BlendingFactor.OneMinusDstColor,
        BlendFactor.DstAlpha => BlendingFactor.DstAlpha,
        _ => BlendingFactor.OneMinusDstAlpha,
    };
}
