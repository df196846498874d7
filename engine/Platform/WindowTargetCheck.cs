using Silk.NET.OpenGL;

namespace Mirvo.Engine.Platform;

/// <summary>
/// Tells at start whether the GL device can make the targets a window of a given size needs: the
/// camera colour is a window-sized RGBA16F texture with its own depth, and the window itself is a
/// render buffer. A size it cannot make would otherwise fail on every frame.
/// </summary>
public static class WindowTargetCheck
{
    /// <summary>Why the device cannot render at <paramref name="width"/> × <paramref name="height"/>, or null when it can.</summary>
    public static unsafe string? Problem(GL gl, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(gl);
        int limit = Math.Min(gl.GetInteger(GetPName.MaxTextureSize), gl.GetInteger(GetPName.MaxRenderbufferSize));
        if (width > limit || height > limit)
            return $"the window size {width}x{height} is beyond this GL device's limit of {limit} pixels per side (its largest texture and render buffer); choose a smaller size";

        // Within the limit a device may still run out of memory for a target this large, so make
        // one as the pipeline will and see whether it can be drawn into.
        uint colour = gl.GenTexture();
        uint depth = gl.GenTexture();
        uint framebuffer = gl.GenFramebuffer();
        gl.GetInteger(GetPName.DrawFramebufferBinding, out int boundFramebuffer);
        gl.GetInteger(GetPName.TextureBinding2D, out int boundTexture);
        try
        {
            gl.BindTexture(TextureTarget.Texture2D, colour);
            gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba16f, (uint)width, (uint)height, 0, PixelFormat.Rgba, PixelType.HalfFloat, null);
            gl.BindTexture(TextureTarget.Texture2D, depth);
            gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.DepthComponent32f, (uint)width, (uint)height, 0, PixelFormat.DepthComponent, PixelType.Float, null);
            gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, framebuffer);
            gl.FramebufferTexture2D(FramebufferTarget.DrawFramebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, colour, 0);
            gl.FramebufferTexture2D(FramebufferTarget.DrawFramebuffer, FramebufferAttachment.DepthAttachment, TextureTarget.Texture2D, depth, 0);
            GLEnum status = gl.CheckFramebufferStatus(FramebufferTarget.DrawFramebuffer);
            GLEnum error = gl.GetError();
            if (status == GLEnum.FramebufferComplete && error == GLEnum.NoError)
                return null;
            string reason = error == GLEnum.NoError ? status.ToString() : error.ToString();
            return $"this GL device cannot make {width}x{height} render targets (an RGBA16F colour target with depth gives {reason}), although its limit is {limit} pixels per side; choose a smaller size";
        }
        finally
        {
            gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, (uint)boundFramebuffer);
            gl.BindTexture(TextureTarget.Texture2D, (uint)boundTexture);
            gl.DeleteFramebuffer(framebuffer);
            gl.DeleteTexture(colour);
            gl.DeleteTexture(depth);
        }
    }
}
