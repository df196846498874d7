/*
 * Checks how the desktop program's arguments become host options, exit codes and messages, without
 * opening a window or starting the engine. The Run helper passes the arguments to
 * DesktopCommandLine with a callback in place of the host and two string writers in place of the
 * console. Options that come back as null therefore mean that the command line ended before
 * reaching the host. The tests cover malformed values, screenshot paths, accepted values with
 * their defaults, and the help text.
 */
using Mirvo.Engine.Platform;

namespace Mirvo.Desktop.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with an empty
    /// folder, and Dispose removes it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("mirvo-cli-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The callback stores the options it is given and returns 0, so a successful run yields code 0
    /// together with non-null options.
    /// </summary>
    private static (int Code, HostOptions? Options, string Output, string Error) Run(params string[] args)
    {
        HostOptions? ran = null;
        var output = new StringWriter();
        var error = new StringWriter();
        int code = DesktopCommandLine.Run(args, options =>
        {
            ran = options;
            return 0;
        }, output, error);
        return (code, ran, output.ToString(), error.ToString());
    }

    /// <summary>
    /// 2147483648 is one more than int.MaxValue, which the test of valid options accepts. 1e-3
    /// would be a small positive step, yet exponent notation is refused, and a scene must be a
    /// known name, not a path.
    /// </summary>
    [Theory]
    [InlineData("--frames", "abc", "--frames must be a whole number")]
    [InlineData("--frames", "2147483648", "--frames must be a whole number")]
    [InlineData("--frames", "0", "--frames must be a whole number")]
    [InlineData("--frames", "1.5", "--frames must be a whole number")]
    [InlineData("--timings", "0", "--timings must be a whole number")]
    [InlineData("--size", "16385x100", "--size must be WIDTHxHEIGHT")]
    [InlineData("--size", "1280", "--size must be WIDTHxHEIGHT")]
    [InlineData("--screenshot", "", "needs a file path")]
    [InlineData("--scene", "nosuch", "there is no scene 'nosuch'")]
    [InlineData("--scene", "../scenes/boot", "there is no scene '../scenes/boot'")]
    [InlineData("--scene", "", "there is no scene ''")]
    [InlineData("--fixed-step", "0", "--fixed-step must be a number of seconds")]
    [InlineData("--fixed-step", "-0.1", "--fixed-step must be a number of seconds")]
    [InlineData("--fixed-step", "1.5", "--fixed-step must be a number of seconds")]
    [InlineData("--fixed-step", "NaN", "--fixed-step must be a number of seconds")]
    [InlineData("--fixed-step", "1e-3", "--fixed-step must be a number of seconds")]
    public void A_malformed_option_is_one_line_and_the_usage_code(string option, string value, string expected)
    {
        (int code, HostOptions? options, string output, string error) = Run(option, value);

        Assert.Equal((int)ExitCode.Usage, code);
        // The host callback was not called, so a bad value stops the run before anything starts.
        Assert.Null(options);
        Assert.Empty(output);
        // Blank lines are dropped before counting, so a trailing newline does not matter but a
        // second message would fail.
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_path_that_is_a_folder_or_in_a_missing_folder_is_refused_and_nothing_is_made()
    {
        // Two levels are missing, so the check below also shows that the message names the whole
        // parent folder.
        string missing = Path.Combine(_folder, "no", "such", "shot.png");

        (int folderCode, _, _, string folderError) = Run("--screenshot", _folder);
        (int missingCode, _, _, string missingError) = Run("--screenshot", missing);

        Assert.Equal((int)ExitCode.Usage, folderCode);
        Assert.Contains("is a folder", folderError, StringComparison.Ordinal);
        Assert.Equal((int)ExitCode.Usage, missingCode);
        Assert.Contains($"the folder '{Path.Combine(_folder, "no", "such")}'", missingError, StringComparison.Ordinal);
        Assert.Contains("does not exist", missingError, StringComparison.Ordinal);
        // Neither the missing folders nor a file may be left behind by a refused path.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
    }

    [Fact]
    public void Valid_options_reach_the_host()
    {
        string shot = Path.Combine(_folder, "shot.png");

        (int code, HostOptions? options, _, string error) = Run("--headless", "--frames", "2147483647", "--size", "900x700", "--screenshot", shot, "--scene", "scan", "--fixed-step", "0.05", "--timings", "300");

        Assert.Equal(0, code);
        Assert.Empty(error);
        Assert.NotNull(options);
        Assert.True(options.Headless);
        // The largest int has to pass unchanged, as the upper edge of the range for frames.
        Assert.Equal(int.MaxValue, options.Frames);
        Assert.Equal((900, 700), (options.Width, options.Height));
        Assert.Equal(shot, options.ScreenshotPath);
        Assert.Equal(("scan", 0.05, 300), (options.BootScene, options.FixedStep, options.TimingsEvery));
        // With no arguments the host is still called, so the options are not null. Frames,
        // screenshot, fixed step and timings stay null when not given, while size and scene have
        // default values.
        HostOptions defaults = Run().Options!;
        Assert.Equal((1280, 720, null, null), (defaults.Width, defaults.Height, defaults.Frames, defaults.ScreenshotPath));
        Assert.Equal(("boot", null, null), (defaults.BootScene, defaults.FixedStep, defaults.TimingsEvery));
    }

    [Fact]
    public void Help_names_the_values_shows_the_default_size_and_lists_every_exit_code()
    {
        (int code, HostOptions? options, string output, _) = Run("--help");

        Assert.Equal(0, code);
        // Help ends with code 0 but does not run the host.
        Assert.Null(options);
        Assert.Contains("--frames <N>", output, StringComparison.Ordinal);
        Assert.Contains("--screenshot <PATH>", output, StringComparison.Ordinal);
        Assert.Contains("--size <WxH>", output, StringComparison.Ordinal);
        Assert.Contains("[default: 1280x720]", output, StringComparison.Ordinal);
        Assert.Contains("--scene <NAME>", output, StringComparison.Ordinal);
        Assert.Contains("[default: boot]", output, StringComparison.Ordinal);
        Assert.Contains("--fixed-step <SECONDS>", output, StringComparison.Ordinal);
        // The names are read from DemoScenes, so a scene added there must also show up in the help
        // text.
        foreach (string scene in DemoScenes.Names)
            Assert.Contains(scene, output, StringComparison.Ordinal);
        // Searching only from this heading on keeps numbers elsewhere in the help from counting.
        // If the heading is missing, IndexOf gives -1 and the slice throws, which fails the test.
        string codes = output[output.IndexOf("Exit codes:", StringComparison.Ordinal)..];
        // The newline and the spaces around the number pin it to its own column, so code 1 cannot
        // be matched by part of a longer number such as 12.
        foreach (ExitCode exit in Enum.GetValues<ExitCode>())
            Assert.Contains($"\n  {(int)exit}  ", codes, StringComparison.Ordinal);
    }
}
