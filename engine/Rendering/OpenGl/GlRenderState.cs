using Mirvo.Engine.Mathematics;
using Silk.NET.OpenGL;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// The fixed-function state of the device: a pass's blending, culling, depth test and write and
/// colour mask; clears; the state left for others. Each piece of state is remembered and set only
/// when a draw needs it changed; <see cref="BeginFrame"/> forgets it all, since others (the GUI)
/// set state between frames.
/// </summary>
internal sealed class GlRenderState(GL gl)
{
    private const int Unknown = -1;

    private int _blend = Unknown, _srcBlend = Unknown, _dstBlend = Unknown;
    private int _cull = Unknown, _cullFace = Unknown;
    private int _depthTest = Unknown, _depthFunc = Unknown, _depthMask = Unknown;
    private int _colorMask = Unknown;

    /// <summary>Sets <paramref name="state"/>; without a depth buffer bound there is no depth test or write.</summary>
    public void Apply(in RenderStateBlock state, bool invertCulling, bool hasDepth)
    {
        SetEnabled(EnableCap.Blend, state.Blend, ref _blend);
        if (state.Blend && (_srcBlend != (int)state.SrcBlend || _dstBlend != (int)state.DstBlend))
        {
            gl.BlendFunc(Factor(state.SrcBlend), Factor(state.DstBlend));
            (_srcBlend, _dstBlend) = ((int)state.SrcBlend, (int)state.DstBlend);
        }
        bool cull = state.Cull != CullMode.Off;
        SetEnabled(EnableCap.CullFace, cull, ref _cull);
        if (cull)
        {
            TriangleFace face = (state.Cull == CullMode.Back) != invertCulling ? TriangleFace.Back : TriangleFace.Front;
            if (_cullFace != (int)face)
            {
                gl.CullFace(face);
                _cullFace = (int)face;
            }
        }
        // Depth writes need the depth test enabled in OpenGL, so "always" is a test function, not the test off.
        SetEnabled(EnableCap.DepthTest, hasDepth, ref _depthTest);
        if (hasDepth)
        {
            DepthFunction function = DepthFunctionOf(state.DepthTest);
            if (_depthFunc != (int)function)
            {
                gl.DepthFunc(function);
                _depthFunc = (int)function;
            }
        }
        SetDepthMask(state.DepthWrite && hasDepth);
        SetColorMask(state.ColorMask);
    }

    /// <summary>Clears depth and/or colour of what is bound, whatever masks the last pass left.</summary>
    public void Clear(bool depth, bool color, Color clearColor, float clearDepth)
    {
        ClearBufferMask mask = 0;
        if (depth)
        {
            SetDepthMask(true);
            gl.ClearDepth(clearDepth);
            mask |= ClearBufferMask.DepthBufferBit;
        }
        if (color)
        {
            SetColorMask(ColorWriteMask.All);
            gl.ClearColor(clearColor.R, clearColor.G, clearColor.B, clearColor.A);
            mask |= ClearBufferMask.ColorBufferBit;
        }
        if (mask != 0)
            gl.Clear(mask);
    }

    /// <summary>
    /// Front faces wind clockwise while the pipeline draws (the left-handed world seen through the
    /// z-flipping view); whatever else was set since the last frame is unknown.
    /// </summary>
    public void BeginFrame()
    {
        _blend = _srcBlend = _dstBlend = _cull = _cullFace = _depthTest = _depthFunc = _depthMask = _colorMask = Unknown;
        gl.FrontFace(FrontFaceDirection.CW);
    }

    /// <summary>Leaves the fixed-function state the way a later renderer expects to find it.</summary>
    public void EndFrame()
    {
        SetEnabled(EnableCap.DepthTest, false, ref _depthTest);
        SetEnabled(EnableCap.CullFace, false, ref _cull);
        SetEnabled(EnableCap.Blend, false, ref _blend);
        SetDepthMask(true);
        SetColorMask(ColorWriteMask.All);
        gl.FrontFace(FrontFaceDirection.Ccw);
    }

    private void SetEnabled(EnableCap capability, bool on, ref int known)
    {
        if (known == (on ? 1 : 0))
            return;
        if (on)
            gl.Enable(capability);
        else
            gl.Disable(capability);
        known = on ? 1 : 0;
    }

    private void SetDepthMask(bool on)
    {
        if (_depthMask == (on ? 1 : 0))
            return;
        gl.DepthMask(on);
        _depthMask = on ? 1 : 0;
    }

    private void SetColorMask(ColorWriteMask mask)
    {
        if (_colorMask == (int)mask)
            return;
        gl.ColorMask((mask & ColorWriteMask.Red) != 0, (mask & ColorWriteMask.Green) != 0, (mask & ColorWriteMask.Blue) != 0, (mask & ColorWriteMask.Alpha) != 0);
        _colorMask = (int)mask;
    }

    private static DepthFunction DepthFunctionOf(CompareFunction function) => function switch
    {
        CompareFunction.Never => DepthFunction.Never,
        CompareFunction.Less => DepthFunction.Less,
        CompareFunction.Equal => DepthFunction.Equal,
        CompareFunction.Greater => DepthFunction.Greater,
        CompareFunction.NotEqual => DepthFunction.Notequal,
        CompareFunction.GEqual => DepthFunction.Gequal,
        CompareFunction.Always => DepthFunction.Always,
        _ => DepthFunction.Lequal,
    };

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
