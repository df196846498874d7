using Mirvo.Engine.Mathematics;
using Silk.NET.OpenGL;

namespace Mirvo.Engine.Platform;

/// <summary>Clears the window to one colour: what a frame shows before any camera draws.</summary>
public sealed class BackgroundClearRenderer(GL gl, Color background) : IFrameRenderer
{
    public void RenderFrame(Engine engine)
    {
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        gl.Viewport(0, 0, (uint)engine.Display.Width, (uint)engine.Display.Height);
        gl.ClearColor(background.R, background.G, background.B, background.A);
        gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
    }
}
