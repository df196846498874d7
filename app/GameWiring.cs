/*
 * Builds the options the desktop host runs with, joining the command line's values to the fixed
 * choices of component assemblies, renderers and SDK. Values are copied as given; their ranges are
 * checked in DesktopCommandLine.
 */
using Mirvo.Engine.Gui;
using Mirvo.Engine.Native;
using Mirvo.Engine.Platform;
using Mirvo.Engine.Rendering;

namespace Mirvo.Desktop;

/// <summary>Puts the engine and the three subsystems together for the desktop host.</summary>
internal static class GameWiring
{
    /// <summary>
    /// The renderer, GUI and SDK entries are delegates, so nothing is created until they are
    /// called.
    /// </summary>
    public static HostOptions Options(bool headless, int? frames, string? screenshot, int width, int height, string scene, double? fixedStep) => new()
    {
        BootScene = scene,
        FixedStep = fixedStep,
        Headless = headless,
        Frames = frames,
        ScreenshotPath = screenshot,
        Width = width,
        Height = height,
        ComponentAssemblies = [typeof(Mirvo.Boot.Boot).Assembly, typeof(Mirvo.Render.KessaVolumeBase).Assembly],
        CreateRenderer = CameraPipeline.CreateForWindow,
        CreateGuiRenderer = (engine, gl, fonts) => new GlGuiRenderer(gl, engine.Log, fonts),
        Configure = engine => DesktopSdk.Install(engine),
    };
}
