using Mirvo.Engine.Gui;
using Mirvo.Engine.Platform;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Resources;
using Silk.NET.OpenGL;
using GameEngine = Mirvo.Engine.Engine;

namespace Mirvo.Benchmarks;

/// <summary>
/// An engine drawn on the real OpenGL device in an offscreen window of 1280 x 720, wired as the
/// desktop app wires it: the pipeline with the renderer configurations of content/renderers/ and
/// the GUI renderer. Frames end with a finish, so a frame's time includes the GPU's work.
/// </summary>
internal sealed class OffscreenApp : IDisposable
{
    public const int Width = 1280, Height = 720;

    private readonly SdlGlWindow _window;

    public OffscreenApp(bool gui, string? contentRoot = null)
    {
        _window = SdlGlWindow.Open("bench", Width, Height, headless: true);
        _window.SetVerticalSync(false);
        Engine = new GameEngine(contentRoot ?? ContentRoot.BesideProgram);
        Engine.Types.Add(typeof(Mirvo.Boot.Boot).Assembly);
        Engine.Types.Add(typeof(Mirvo.Render.KessaVolumeBase).Assembly);
        Pipeline = CameraPipeline.CreateForWindow(Engine, _window.Gl);
        Engine.Renderer = Pipeline;
        if (gui)
            Engine.GuiRenderer = new GlGuiRenderer(_window.Gl, Engine.Log);
        Engine.Display.Resize(Width, Height);
    }

    public GameEngine Engine { get; }

    public CameraPipeline Pipeline { get; }

    public GL Gl => _window.Gl;

    /// <summary>One engine frame of 1/60 s, presented, and waited for.</summary>
    public void Frame()
    {
        Engine.RunFrame(1 / 60.0);
        _window.Present();
        Gl.Finish();
    }

    public void Dispose()
    {
        (Engine.GuiRenderer as IDisposable)?.Dispose();
        Pipeline.Dispose();
        _window.Dispose();
    }
}
