using System.Reflection;
using Mirvo.Engine.Gui;
using Silk.NET.OpenGL;

namespace Mirvo.Engine.Platform;

/// <summary>How the desktop host runs the game.</summary>
public sealed record HostOptions
{
    /// <summary>Use SDL's offscreen video driver: a real GL context without a display.</summary>
    public bool Headless { get; init; }

    /// <summary>Run this many frames, then end the run; null runs until the window closes or the run is interrupted.</summary>
    public int? Frames { get; init; }

    /// <summary>Write a PNG of the last frame here: the last of <see cref="Frames"/>, or the frame drawn when the window closes or the run is interrupted. Its folder must exist.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Seconds the frame clock advances every frame instead of the real time since the previous
    /// frame; null runs on real time. A fixed step also starts the engine's random numbers from
    /// <see cref="FixedStepSeed"/>, so frame N of a scene is the same on every run.
    /// </summary>
    public double? FixedStep { get; init; }

    /// <summary>The seed of the engine's random numbers in a run with a <see cref="FixedStep"/>.</summary>
    public const int FixedStepSeed = 0;

    /// <summary>Write a <see cref="FrameTimingReport"/> every this many frames to <see cref="TimingsOutput"/>; null writes none.</summary>
    public int? TimingsEvery { get; init; }

    /// <summary>Where the timing reports go; null is the standard output.</summary>
    public TextWriter? TimingsOutput { get; init; }

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>The window title.</summary>
    public string Title { get; init; } = "Mirvo";

    /// <summary>The content folder.</summary>
    public string ContentRoot { get; init; } = Resources.ContentRoot.BesideProgram;

    /// <summary>The scene loaded first.</summary>
    public string BootScene { get; init; } = "boot";

    /// <summary>Assemblies whose types scene and configuration files may name.</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = [];

    /// <summary>Makes what draws the cameras; null clears the window to the background colour.</summary>
    public Func<Engine, GL, IFrameRenderer>? CreateRenderer { get; init; }

    /// <summary>
    /// Makes what draws the GUI labels over the system's fonts, which the host looks up while the
    /// window opens (the renderer takes them over); null draws none and looks none up.
    /// </summary>
    public Func<Engine, GL, SystemFonts, IGuiRenderer>? CreateGuiRenderer { get; init; }

    /// <summary>Called once the engine exists, before the boot scene loads (registering subsystem services).</summary>
    public Action<Engine>? Configure { get; init; }
}
