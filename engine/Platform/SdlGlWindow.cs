using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Mirvo.Engine.Platform;

/// <summary>
/// An SDL3 window with an OpenGL 4.3 core context, made current on the creating thread.
/// <para>
/// Headless windows use SDL's "offscreen" video driver: a real GL context (Mesa's llvmpipe on a
/// machine without a GPU) with no display. A GL context belongs to the thread that created it; use
/// the window and its <see cref="Gl"/> from that thread only.
/// </para>
/// </summary>
public sealed unsafe class SdlGlWindow : IDisposable
{
    private SDL_Window* _window;
    private SDL_GLContextState* _context;

    private SdlGlWindow(SDL_Window* window, SDL_GLContextState* context, GL gl, bool headless)
    {
        _window = window;
        _context = context;
        Gl = gl;
        IsHeadless = headless;
    }

    /// <summary>The GL entry points bound to this window's context.</summary>
    public GL Gl { get; }

    /// <summary>True when the window lives on the offscreen video driver.</summary>
    public bool IsHeadless { get; }

    /// <summary>Size of the drawable area in pixels (may differ from the window size on high-DPI screens).</summary>
    public (int Width, int Height) DrawableSize
    {
        get
        {
            int width, height;
            SDL_GetWindowSizeInPixels(_window, &width, &height);
            return (width, height);
        }
    }

    /// <summary>
    /// Opens the window. Throws <see cref="PlatformStartException"/> with a message that says what
    /// to do when there is no display, no video driver or no OpenGL 4.3 core context.
    /// </summary>
    public static SdlGlWindow Open(string title, int width, int height, bool headless)
    {
        if (headless)
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "offscreen");

        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            string reason = SDL_GetError() ?? "unknown error";
            throw new PlatformStartException(headless
                ? $"Cannot start SDL's offscreen video driver ({reason}); check that SDL3 and Mesa's GL/EGL drivers are installed."
                : $"No display found ({reason}); run with --headless, or start a display server (for example: xvfb-run).");
        }

        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 4);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);

        var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE;
        SDL_Window* window = SDL_CreateWindow(title, width, height, flags);
        if (window == null)
        {
            string reason = SDL_GetError() ?? "unknown error";
            SDL_Quit();
            throw new PlatformStartException($"Cannot open a window with OpenGL ({reason}); install Mesa's GL drivers or run with --headless.");
        }

        SDL_GLContextState* context = SDL_GL_CreateContext(window);
        if (context == null)
        {
            string reason = SDL_GetError() ?? "unknown error";
            SDL_DestroyWindow(window);
            SDL_Quit();
            throw new PlatformStartException($"No OpenGL 4.3 core context available ({reason}); update the graphics driver or Mesa (llvmpipe provides 4.5).");
        }

        SDL_GL_MakeCurrent(window, context);
        var gl = GL.GetApi(name => SDL_GL_GetProcAddress(name));
        return new SdlGlWindow(window, context, gl, headless);
    }

    /// <summary>Turns vertical sync on or off; a no-op where the driver cannot.</summary>
    public void SetVerticalSync(bool on) => SDL_GL_SetSwapInterval(on ? 1 : 0);

    /// <summary>Keeps the screen from blanking while the program runs, or lets it sleep again.</summary>
    public static void KeepScreenAwake(bool awake)
    {
        if (awake)
            SDL_DisableScreenSaver();
        else
            SDL_EnableScreenSaver();
    }

    /// <summary>Shows what was drawn this frame.</summary>
    public void Present() => SDL_GL_SwapWindow(_window);

    /// <summary>
    /// Drains pending window events into <paramref name="sink"/>. Returns false once the user has
    /// asked to close the window.
    /// </summary>
    public bool PumpEvents(IWindowEventSink sink)
    {
        bool open = true;
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            switch ((SDL_EventType)e.type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    open = false;
                    break;
                case SDL_EventType.SDL_EVENT_KEY_DOWN:
                    if (!e.key.repeat)
                        sink.OnKey((int)e.key.scancode, true);
                    break;
                case SDL_EventType.SDL_EVENT_KEY_UP:
                    sink.OnKey((int)e.key.scancode, false);
                    break;
            }
        }
        return open;
    }

    /// <summary>Reads the window's back buffer as RGBA rows, top row first.</summary>
    public byte[] ReadBackBuffer(out int width, out int height)
    {
        (width, height) = DrawableSize;
        var pixels = new byte[width * height * 4];
        Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        Gl.ReadBuffer(ReadBufferMode.Back);
        Gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = pixels)
            Gl.ReadPixels(0, 0, (uint)width, (uint)height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        FlipRows(pixels, width * 4, height);
        return pixels;
    }

    private static void FlipRows(byte[] pixels, int stride, int height)
    {
        var row = new byte[stride];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            System.Buffer.BlockCopy(pixels, top * stride, row, 0, stride);
            System.Buffer.BlockCopy(pixels, bottom * stride, pixels, top * stride, stride);
            System.Buffer.BlockCopy(row, 0, pixels, bottom * stride, stride);
        }
    }

    /// <summary>Destroys the context and the window and shuts SDL down.</summary>
    public void Dispose()
    {
        if (_window == null)
            return;
        SDL_GL_DestroyContext(_context);
        SDL_DestroyWindow(_window);
        SDL_Quit();
        _context = null;
        _window = null;
    }
}
