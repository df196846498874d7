/*
 * Turns the argument array into host options and an exit code. Run builds the command with Create,
 * parses, and stops if there is an error; otherwise Invoke leads to the root action, which reads
 * the option values and passes them to the caller's delegate, or to another action such as help.
 * The custom parsers and validators report bad values by adding an error to their result, so Run
 * is the one place that turns a malformed line into a message and a code.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Mirvo.Engine.Platform;

namespace Mirvo.Desktop;

/// <summary>
/// The desktop program's command line: the options, their checks, and help that lists the exit
/// codes. A malformed command line is one line on the error output and <see cref="ExitCode.Usage"/>.
/// </summary>
internal static class DesktopCommandLine
{
    private const int MaxSide = 16384;
    private const double MaxFixedStep = 1;

    /// <summary>
    /// Only the help reads this table, printing it in this order. A new exit code needs a row here
    /// to show up there.
    /// </summary>
    private static readonly (ExitCode Code, string Meaning)[] ExitCodes =
    [
        (ExitCode.Success, "the run ended: its frames ran, or the window closed, or Ctrl-C stopped it"),
        (ExitCode.UnexpectedFailure, "a fault of the program, printed with its stack trace"),
        (ExitCode.Usage, "the command line is malformed; nothing ran"),
        (ExitCode.PlatformStart, "no window or OpenGL 4.3 context, or a --size the GL device cannot render at"),
        (ExitCode.BootSceneUnreadable, "the scene to run (boot, or the one --scene names), or a scene it includes, could not be read; nothing ran"),
        (ExitCode.StartFailed, "the game did not start: its start chain failed or cannot begin"),
        (ExitCode.ScreenshotNotWritten, "the --screenshot was not written"),
    ];

    /// <summary>Parses <paramref name="args"/> and runs <paramref name="run"/> with the options; returns the exit code.</summary>
    public static int Run(string[] args, Func<HostOptions, int> run, TextWriter output, TextWriter error)
    {
        RootCommand root = Create(run);
        ParseResult parsed = root.Parse(args);
        // This check comes before Invoke, so the delegate does not run on a value that a parser
        // refused. Only the first error is printed, which keeps the output to one line.
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine($"error: {parsed.Errors[0].Message} Run with --help to see the options.");
            return (int)ExitCode.Usage;
        }
        // The delegate's return value comes back through the root action as the exit code. The
        // writers travel in the configuration, where the help and the timings pick them up.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>
    /// The option objects are also the keys for reading values: the action set at the end captures
    /// these locals and looks each one up in the parse result. An option must therefore be both
    /// added to the root and read in the action to have an effect.
    /// </summary>
    private static RootCommand Create(Func<HostOptions, int> run)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a display, on SDL's offscreen video driver (a real GL context)." };
        // The type is nullable so that leaving the option out gives null, which differs from every
        // accepted count.
        var frames = new Option<int?>("--frames")
        {
            HelpName = "N",
            Description = "Run N frames, then end the run.",
            CustomParser = ParseFrames,
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            HelpName = "PATH",
            Description = "Write a PNG of the last frame to PATH, in a folder that exists: the last of --frames N, or the frame drawn when the window closes or Ctrl-C stops the run.",
        };
        // A validator only adds errors and leaves the value as parsed, which suits a plain string;
        // the options with a CustomParser convert and check in one step.
        screenshot.Validators.Add(CheckScreenshot);
        var scene = new Option<string>("--scene")
        {
            HelpName = "NAME",
            Description = $"Run the scene content/scenes/NAME.json: {DemoScenes.Boot}, which starts the game, or a demo scene: {string.Join(", ", DemoScenes.Names)}.",
            DefaultValueFactory = _ => DemoScenes.Boot,
        };
        scene.Validators.Add(CheckScene);
        var fixedStep = new Option<double?>("--fixed-step")
        {
            HelpName = "SECONDS",
            Description = "Advance the frame clock by SECONDS every frame instead of by the real time, and start the random numbers from a fixed seed, so frame N is the same image on every run on the same GL driver.",
            CustomParser = ParseFixedStep,
        };
        var timings = new Option<int?>("--timings")
        {
            HelpName = "N",
            Description = "Every N frames, print where the frame goes: its main-thread time, the bytes allocated per frame and the GPU time of each camera's stages and passes.",
            CustomParser = ParseTimings,
        };
        var size = new Option<WindowSize>("--size")
        {
            HelpName = "WxH",
            Description = "Window size in pixels.",
            DefaultValueFactory = _ => new WindowSize(1280, 720),
            CustomParser = ParseSize,
        };

        var root = new RootCommand("Mirvo: runs the game's boot scene, or a demo scene, in a window.") { headless, scene, frames, fixedStep, screenshot, timings, size };
        // RootCommand brings its own help option, so it is found by type here and its action
        // wrapped rather than replaced. The original action is captured first because the wrapper
        // calls it.
        foreach (Option option in root.Options)
        {
            if (option is HelpOption { Action: SynchronousCommandLineAction help })
                option.Action = new HelpWithExitCodes(help);
        }
        // This runs only from Invoke, after Run has found no errors, so the values read here have
        // passed their checks. The timings are added with a with expression because
        // GameWiring.Options has no parameters for them.
        root.SetAction(result =>
        {
            WindowSize window = result.GetValue(size);
            return run(GameWiring.Options(result.GetValue(headless), result.GetValue(frames), result.GetValue(screenshot), window.Width, window.Height,
                result.GetValue(scene)!, result.GetValue(fixedStep))
                with { TimingsEvery = result.GetValue(timings), TimingsOutput = result.InvocationConfiguration.Output });
        });
        return root;
    }

    private static int? ParseFrames(ArgumentResult result) => ParseCount(result, "--frames", "--frames 60");

    private static int? ParseTimings(ArgumentResult result) => ParseCount(result, "--timings", "--timings 300");

    /// <summary>
    /// Shared by --frames and --timings, which differ only in the names put in the message. Digits
    /// alone are read: "60" gives 60, while "0", "-5", "1e3" and 2147483648, one above the int
    /// range, are refused. The null returned on failure equals the value of an absent option, so
    /// the added error is what tells them apart.
    /// </summary>
    private static int? ParseCount(ArgumentResult result, string option, string example)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int count) && count > 0)
            return count;
        result.AddError($"{option} must be a whole number of frames from 1 to {int.MaxValue}, for example {example} (got '{text}').");
        return null;
    }

    /// <summary>
    /// A null from ScreenshotFile.Problem means there is nothing to report. Checking while parsing
    /// refuses a bad path before any frame is run.
    /// </summary>
    private static void CheckScreenshot(OptionResult result)
    {
        string path = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (ScreenshotFile.Problem(path) is { } problem)
            result.AddError($"--screenshot: {problem}.");
    }

    /// <summary>
    /// The test is whether a scene file exists, not whether the name is in DemoScenes.Names; that
    /// list only fills the message. A scene file added to the content is thus accepted without a
    /// change here.
    /// </summary>
    private static void CheckScene(OptionResult result)
    {
        string name = result.GetValueOrDefault<string>() ?? string.Empty;
        if (!DemoScenes.Exists(name))
            result.AddError($"--scene: there is no scene '{name}' in content/scenes; choose {DemoScenes.Boot} or a demo scene: {string.Join(", ", DemoScenes.Names)}.");
    }

    /// <summary>
    /// Only digits and a point are allowed, whatever the machine's culture: "0.05" and "1" pass,
    /// "0,05", "-1" and "5e-2" do not. The range test also refuses NaN, since it compares false
    /// with everything.
    /// </summary>
    private static double? ParseFixedStep(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds) && seconds > 0 && seconds <= MaxFixedStep)
            return seconds;
        result.AddError($"--fixed-step must be a number of seconds above 0 and at most {MaxFixedStep}, for example --fixed-step 0.05 (got '{text}').");
        return null;
    }

    /// <summary>
    /// "1280x720" splits into two parts and gives 1280 by 720; "1280" gives one part and "1x2x3"
    /// three, so both are refused before any number is read. The default returned on failure is 0
    /// by 0, which goes no further because Run stops on the error.
    /// </summary>
    private static WindowSize ParseSize(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        string[] parts = text.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height) &&
            width is > 0 and <= MaxSide && height is > 0 and <= MaxSide)
        {
            return new WindowSize(width, height);
        }
        result.AddError($"--size must be WIDTHxHEIGHT with sides from 1 to {MaxSide}, for example --size 1280x720 (got '{text}').");
        return default;
    }

    /// <summary>The standard help, followed by the exit codes.</summary>
    private sealed class HelpWithExitCodes(SynchronousCommandLineAction help) : SynchronousCommandLineAction
    {
        /// <summary>
        /// The standard help writes first and the table follows on the same writer, so redirected
        /// output keeps both together. The code returned is the one from the standard help.
        /// </summary>
        public override int Invoke(ParseResult parseResult)
        {
            int code = help.Invoke(parseResult);
            TextWriter output = parseResult.InvocationConfiguration.Output;
            output.WriteLine("Exit codes:");
            foreach ((ExitCode exit, string meaning) in ExitCodes)
                output.WriteLine($"  {(int)exit}  {meaning}");
            output.WriteLine();
            return code;
        }
    }
}
