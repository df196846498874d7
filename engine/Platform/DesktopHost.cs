using System.Diagnostics;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Mathematics;
using StbImageWriteSharp;

namespace Mirvo.Engine.Platform;

/// <summary>
/// Runs the game in a desktop window: opens the window and its GL context, makes the engine, loads
/// the boot scene and drives the frame loop with real time, frame pacing and key input until the
/// window closes or the requested frames have run.
/// </summary>
public static class DesktopHost
{
    private static readonly Color Background = new(0.08f, 0.09f, 0.11f, 1f);

    /// <summary>Runs until done; returns the process exit code. Start-up failures print one line to <paramref name="error"/>.</summary>
    public static int Run(HostOptions options, TextWriter error)
    {
        SdlGlWindow window;
        try
        {
            window = SdlGlWindow.Open(options.Title, options.Width, options.Height, options.Headless);
        }
        catch (PlatformStartException e)
        {
            error.WriteLine("error: " + e.Message);
            return 3;
        }

        using (window)
        {
            var engine = new Engine(options.ContentRoot);
            engine.Log.AddSink(new ConsoleLogSink());
            foreach (var assembly in options.ComponentAssemblies)
                engine.Types.Add(assembly);
            engine.Renderer = options.CreateRenderer?.Invoke(engine, window.Gl) ?? new BackgroundClearRenderer(window.Gl, Background);
            engine.GuiRenderer = options.CreateGuiRenderer?.Invoke(engine, window.Gl);
            (int width, int height) = window.DrawableSize;
            engine.Display.Resize(width, height);
            options.Configure?.Invoke(engine);
            engine.LoadScene(options.BootScene);

            RunLoop(engine, window, options);

            (engine.Renderer as IDisposable)?.Dispose();
            (engine.GuiRenderer as IDisposable)?.Dispose();
        }
        return 0;
    }

    private static void RunLoop(Engine engine, SdlGlWindow window, HostOptions options)
    {
        var input = new KeyboardInput(engine.Keyboard);
        var pacer = new FramePacer();
        window.SetVerticalSync(!options.Headless);
        int sleepTimeout = int.MinValue;
        long last = Stopwatch.GetTimestamp();
        long frames = 0;
        while (window.PumpEvents(input))
        {
            (int width, int height) = window.DrawableSize;
            engine.Display.Resize(width, height);
            if (engine.Display.SleepTimeout != sleepTimeout)
            {
                sleepTimeout = engine.Display.SleepTimeout;
                SdlGlWindow.KeepScreenAwake(sleepTimeout == Display.NeverSleep);
            }

            long now = Stopwatch.GetTimestamp();
            engine.RunFrame((double)(now - last) / Stopwatch.Frequency);
            last = now;
            frames++;

            bool lastFrame = options.Frames is int limit && frames >= limit;
            if (lastFrame && options.ScreenshotPath is not null)
                SaveScreenshot(window, options.ScreenshotPath, engine.Log);
            window.Present();
            if (lastFrame)
                return;
            pacer.Wait(engine.Display.TargetFrameRate);
        }
        if (options.ScreenshotPath is not null && options.Frames is null)
            engine.Log.Warning("The window closed before a screenshot frame; no screenshot written.");
    }

    private static void SaveScreenshot(SdlGlWindow window, string path, EngineLog log)
    {
        try
        {
            byte[] pixels = window.ReadBackBuffer(out int width, out int height);
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
                Directory.CreateDirectory(folder);
            using FileStream file = File.Create(path);
            new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, file);
            log.Plain($"Screenshot written: {path} ({width}x{height})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Screenshot not written to '{path}': {e.Message}");
        }
    }

    private sealed class KeyboardInput(Input.Keyboard keyboard) : IWindowEventSink
    {
        public void OnKey(int scancode, bool down) => keyboard.SetKey(scancode, down);
    }
}
