/*
 * Takes a snapshot of OpenGL state by querying the driver, and later writes the same values back.
 * Capture must run before the first GUI change to this state and Restore after the last, with the
 * same context current. Texture and sampler bindings are covered for unit 0 only, so changes on
 * other units are not undone. A default value is no snapshot: restoring it would disable the five
 * capabilities and set an empty viewport.
 */
using Silk.NET.OpenGL;

namespace Mirvo.Engine.Gui;

/// <summary>
/// The GL state the GUI renderer changes, captured before it draws and put back afterwards, so
/// the GUI can run after any render pipeline without disturbing it.
/// </summary>
internal struct GuiGlState
{
    private bool _blend, _depthTest, _cullFace, _scissorTest, _framebufferSrgb;
    private int _viewportX, _viewportY, _viewportWidth, _viewportHeight;
    /// <summary>
    /// Colour and alpha are kept apart because GL lets their blend factors and equations differ;
    /// one shared value would lose such a setup.
    /// </summary>
    private int _blendSrcRgb, _blendDstRgb, _blendSrcAlpha, _blendDstAlpha, _blendEquationRgb, _blendEquationAlpha;
    /// <summary>
    /// Object names and enum values are held as int, the type GL queries return, and cast back in
    /// Restore. Name 0 means nothing is bound.
    /// </summary>
    private int _program, _vertexArray, _arrayBuffer, _activeTexture, _texture, _sampler;
    private int _unpackAlignment, _unpackRowLength, _unpackSkipPixels, _unpackSkipRows, _unpackBuffer;

    public static GuiGlState Capture(GL gl)
    {
        var s = new GuiGlState
        {
            _blend = gl.IsEnabled(EnableCap.Blend),
            _depthTest = gl.IsEnabled(EnableCap.DepthTest),
            _cullFace = gl.IsEnabled(EnableCap.CullFace),
            _scissorTest = gl.IsEnabled(EnableCap.ScissorTest),
            _framebufferSrgb = gl.IsEnabled(EnableCap.FramebufferSrgb),
        };
        // The viewport query writes four integers (x, y, width, height), so the span needs room
        // for all four.
        Span<int> viewport = stackalloc int[4];
        gl.GetInteger(GetPName.Viewport, viewport);
        (s._viewportX, s._viewportY, s._viewportWidth, s._viewportHeight) = (viewport[0], viewport[1], viewport[2], viewport[3]);

        gl.GetInteger(GetPName.BlendSrcRgb, out s._blendSrcRgb);
        gl.GetInteger(GetPName.BlendDstRgb, out s._blendDstRgb);
        gl.GetInteger(GetPName.BlendSrcAlpha, out s._blendSrcAlpha);
        gl.GetInteger(GetPName.BlendDstAlpha, out s._blendDstAlpha);
        gl.GetInteger(GetPName.BlendEquationRgb, out s._blendEquationRgb);
        gl.GetInteger(GetPName.BlendEquationAlpha, out s._blendEquationAlpha);

        gl.GetInteger(GetPName.CurrentProgram, out s._program);
        gl.GetInteger(GetPName.VertexArrayBinding, out s._vertexArray);
        gl.GetInteger(GetPName.ArrayBufferBinding, out s._arrayBuffer);
        // The active unit must be read before switching to unit 0, since the texture and sampler
        // queries below answer for the active unit. If unit 3 was active, this stores 33987
        // (Texture0 is 33984). Unit 0 stays active when Capture returns.
        gl.GetInteger(GetPName.ActiveTexture, out s._activeTexture);
        gl.ActiveTexture(TextureUnit.Texture0);
        gl.GetInteger(GetPName.TextureBinding2D, out s._texture);
        gl.GetInteger(GetPName.SamplerBinding, out s._sampler);

        // Unpack settings steer every texture upload: a leftover row length, for example, would
        // make a later upload read its rows from the wrong places.
        gl.GetInteger(GetPName.UnpackAlignment, out s._unpackAlignment);
        gl.GetInteger(GetPName.UnpackRowLength, out s._unpackRowLength);
        gl.GetInteger(GetPName.UnpackSkipPixels, out s._unpackSkipPixels);
        gl.GetInteger(GetPName.UnpackSkipRows, out s._unpackSkipRows);
        gl.GetInteger(GetPName.PixelUnpackBufferBinding, out s._unpackBuffer);
        return s;
    }

    public readonly void Restore(GL gl)
    {
        Set(gl, EnableCap.Blend, _blend);
        Set(gl, EnableCap.DepthTest, _depthTest);
        Set(gl, EnableCap.CullFace, _cullFace);
        Set(gl, EnableCap.ScissorTest, _scissorTest);
        Set(gl, EnableCap.FramebufferSrgb, _framebufferSrgb);
        gl.Viewport(_viewportX, _viewportY, (uint)_viewportWidth, (uint)_viewportHeight);
        gl.BlendFuncSeparate((BlendingFactor)_blendSrcRgb, (BlendingFactor)_blendDstRgb, (BlendingFactor)_blendSrcAlpha, (BlendingFactor)_blendDstAlpha);
        gl.BlendEquationSeparate((BlendEquationModeEXT)_blendEquationRgb, (BlendEquationModeEXT)_blendEquationAlpha);

        gl.UseProgram((uint)_program);
        gl.BindVertexArray((uint)_vertexArray);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, (uint)_arrayBuffer);
        // Rebinds on unit 0, where the texture was read, and only then reactivates the caller's
        // unit; the other order would overwrite that unit's texture.
        gl.ActiveTexture(TextureUnit.Texture0);
        gl.BindTexture(TextureTarget.Texture2D, (uint)_texture);
        gl.BindSampler(0, (uint)_sampler);
        gl.ActiveTexture((TextureUnit)_activeTexture);

        gl.PixelStore(PixelStoreParameter.UnpackAlignment, _unpackAlignment);
        gl.PixelStore(PixelStoreParameter.UnpackRowLength, _unpackRowLength);
        gl.PixelStore(PixelStoreParameter.UnpackSkipPixels, _unpackSkipPixels);
        gl.PixelStore(PixelStoreParameter.UnpackSkipRows, _unpackSkipRows);
        gl.BindBuffer(BufferTargetARB.PixelUnpackBuffer, (uint)_unpackBuffer);
    }

    private static void Set(GL gl, EnableCap cap, bool on)
    {
        // Both branches are needed, because the capability's present state is unknown here.
        if (on)
            gl.Enable(cap);
        else
            gl.Disable(cap);
    }
}
