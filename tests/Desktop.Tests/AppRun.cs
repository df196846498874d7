using System.Diagnostics;

namespace Mirvo.Desktop.Tests;

/// <summary>
/// One run of the desktop program, built beside the tests, in a process of its own as a user starts
/// it: the exit code, the error output, the log's warnings and errors, and the screenshot.
/// </summary>
public sealed record AppRun(int Code, string Error, IReadOnlyList<string> Problems, RgbaImage? Screenshot)
{
    /// <summary>The demo scenes' deterministic frame: frame <see cref="Frames"/> of <see cref="Step"/> seconds each, at <see cref="Size"/>.</summary>
    public const string Step = "0.25", Frames = "16", Size = "640x360";

    private static readonly TimeSpan TimeLimit = TimeSpan.FromMinutes(2);

    /// <summary>Runs <paramref name="scene"/> headless with a fixed step and returns its last frame.</summary>
    public static Task<AppRun> DemoFrameAsync(string scene) =>
        StartAsync("--headless", "--scene", scene, "--fixed-step", Step, "--frames", Frames, "--size", Size);

    /// <summary>Runs the program with <paramref name="args"/> and a screenshot into a folder of its own.</summary>
    public static async Task<AppRun> StartAsync(params string[] args)
    {
        string folder = Directory.CreateTempSubdirectory("mirvo-run-").FullName;
        string shot = Path.Combine(folder, "frame.png");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Mirvo.Desktop.dll"));
        foreach (string arg in (string[])[.. args, "--screenshot", shot])
            start.ArgumentList.Add(arg);
        try
        {
            using Process process = Process.Start(start)!;
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            Task<string> error = process.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeLimit);
            try
            {
                await process.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"The run {string.Join(' ', args)} did not end within {TimeLimit.TotalMinutes} minutes.");
            }
            List<string> problems = (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Where(line => !line.StartsWith("Plain ", StringComparison.Ordinal)).ToList();
            return new AppRun(process.ExitCode, await error, problems, File.Exists(shot) ? RgbaImage.Read(shot) : null);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
