using System.Diagnostics;
using System.Runtime.InteropServices;
using Mirvo.Engine.Gui;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;

namespace Mirvo.Engine.Platform;

/// <summary>
/// Runs the game in a desktop window: opens the window and its GL context, makes the engine, loads
/// the boot scene and drives the frame loop with real time (or a fixed step), frame pacing and key
/// input until the window closes, the process is interrupted (Ctrl-C, SIGTERM) or the requested
/// frames have run.
/// </summary>
public static class DesktopHost
{
    private static readonly Color Background = new(0.08f, 0.09f, 0.11f, 1f);

    /// <summary>
    /// Runs until done and returns the process exit code (<see cref="ExitCode"/>). Each failure that
    /// sets the code also prints one line to <paramref name="error"/>; the log has the details.
    /// </summary>
    public static int Run(HostOptions options, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);
        // Each font lookup waits on a fontconfig process: started first, they run while the window and its GL context open.
        Task<SystemFonts>? fonts = options.CreateGuiRenderer is null ? null : SystemFonts.FindAsync();
        SdlGlWindow window;
        try
        {
            window = SdlGlWindow.Open(options.Title, options.Width, options.Height, options.Headless);
        }
        catch (PlatformStartException e)
        {
            DisposeUnused(fonts);
            return Fail(error, ExitCode.PlatformStart, e.Message);
        }

        Engine engine;
        string? screenshotProblem;
        using (window)
        {
            (int width, int height) = window.DrawableSize;
            if (WindowTargetCheck.Problem(window.Gl, width, height) is { } sizeProblem)
            {
                DisposeUnused(fonts);
                return Fail(error, ExitCode.PlatformStart, sizeProblem + ".");
            }

            engine = new Engine(options.ContentRoot);
            engine.Log.AddSink(new ConsoleLogSink());
            foreach (var assembly in options.ComponentAssemblies)
                engine.Types.Add(assembly);
            engine.Renderer = options.CreateRenderer?.Invoke(engine, window.Gl) ?? new BackgroundClearRenderer(window.Gl, Background);
            engine.GuiRenderer = fonts is null ? null : options.CreateGuiRenderer!(engine, window.Gl, fonts.GetAwaiter().GetResult());
            try
            {
                engine.Display.Resize(width, height);
                options.Configure?.Invoke(engine);
                if (options.FixedStep is not null)
                    engine.Random.Seed(HostOptions.FixedStepSeed);
                if (!engine.LoadScene(options.BootScene).IsComplete)
                    return Fail(error, ExitCode.BootSceneUnreadable, $"the scene '{options.BootScene}' could not be read (see the log above); nothing to run.");
                using var stop = new StopRequest();
                screenshotProblem = RunLoop(engine, window, options, stop);
            }
            finally
            {
                (engine.Renderer as IDisposable)?.Dispose();
                (engine.GuiRenderer as IDisposable)?.Dispose();
            }
        }
        if (engine.StartFailure is { } reason)
            return Fail(error, ExitCode.StartFailed, "the game did not start: " + reason);
        if (screenshotProblem is not null)
            return Fail(error, ExitCode.ScreenshotNotWritten, "screenshot not written: " + screenshotProblem + ".");
        return (int)ExitCode.Success;
    }

    /// <summary>Runs frames until the run ends; returns why the requested screenshot was not written, or null.</summary>
    private static string? RunLoop(Engine engine, SdlGlWindow window, HostOptions options, StopRequest stop)
    {
        var input = new KeyboardInput(engine.Keyboard);
        var pacer = new FramePacer();
        window.SetVerticalSync(!options.Headless);
        int sleepTimeout = int.MinValue;
        long last = Stopwatch.GetTimestamp();
        long frames = 0;
        FrameTimingReport? timings = options.TimingsEvery is int every ? new FrameTimingReport(every, options.TimingsOutput ?? Console.Out) : null;
        while (true)
        {
            bool open = window.PumpEvents(input) && !stop.IsRequested;
            // A run that ends by closing or interruption still draws one more frame for its screenshot.
            if (!open && options.ScreenshotPath is null)
                return null;
            (int width, int height) = window.DrawableSize;
            engine.Display.Resize(width, height);
            if (engine.Display.SleepTimeout != sleepTimeout)
            {
                sleepTimeout = engine.Display.SleepTimeout;
                SdlGlWindow.KeepScreenAwake(sleepTimeout == Display.NeverSleep);
            }

            long now = Stopwatch.GetTimestamp();
            engine.RunFrame(options.FixedStep ?? (double)(now - last) / Stopwatch.Frequency);
            last = now;
            frames++;

            bool lastFrame = !open || (options.Frames is int limit && frames >= limit);
            string? screenshotProblem = lastFrame && options.ScreenshotPath is { } path ? SaveScreenshot(window, path, engine.Log) : null;
            window.Present();
            // The frame's own time: the engine's frame and the present, not the wait for the frame cap.
            timings?.Add(Stopwatch.GetElapsedTime(now).TotalMilliseconds, (engine.Renderer as CameraPipeline)?.PassTimings ?? []);
            if (lastFrame)
                return screenshotProblem;
            pacer.Wait(engine.Display.TargetFrameRate);
        }
    }

    private static string? SaveScreenshot(SdlGlWindow window, string path, EngineLog log)
    {
        byte[] pixels = window.ReadBackBuffer(out int width, out int height);
        string? problem = ScreenshotFile.Write(path, pixels, width, height);
        if (problem is null)
            log.Plain($"Screenshot written: {path} ({width}x{height})");
        else
            log.Error($"Screenshot not written: {problem}.");
        return problem;
    }

    /// <summary>Frees the fonts looked up for a GUI renderer that is not going to be made.</summary>
    private static void DisposeUnused(Task<SystemFonts>? fonts)
    {
        if (fonts is null)
            return;
        SystemFonts found = fonts.GetAwaiter().GetResult();
        found.Latin.Face?.Dispose();
        found.Cjk.Face?.Dispose();
    }

    private static int Fail(TextWriter error, ExitCode code, string message)
    {
        error.WriteLine("error: " + message);
        return (int)code;
    }

    private sealed class KeyboardInput(Input.Keyboard keyboard) : IWindowEventSink
    {
        public void OnKey(int scancode, bool down) => keyboard.SetKey(scancode, down);
    }

    /// <summary>
    /// Turns the first Ctrl-C or SIGTERM into a request to end the run after the current frame; a
    /// second one ends the process as usual, for a run that no longer gets to its next frame.
    /// </summary>
    private sealed class StopRequest : IDisposable
    {
        private readonly PosixSignalRegistration _interrupt;
        private readonly PosixSignalRegistration _terminate;
        private volatile bool _requested;

        public StopRequest()
        {
            _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle);
            _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle);
        }

        public bool IsRequested => _requested;

        public void Dispose()
        {
            _interrupt.Dispose();
            _terminate.Dispose();
        }

        private void Handle(PosixSignalContext context)
        {
            context.Cancel = !_requested;
            _requested = true;
        }
    }
}
