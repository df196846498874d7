using System.CommandLine;
using System.CommandLine.Parsing;
using Mirvo.Desktop;
using Mirvo.Engine.Platform;

var headless = new Option<bool>("--headless") { Description = "Run without a display, on SDL's offscreen video driver (a real GL context)." };
var frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit with 0." };
var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to this path." };
var size = new Option<(int Width, int Height)>("--size")
{
    Description = "Window size in pixels, as WIDTHxHEIGHT.",
    DefaultValueFactory = _ => (1280, 720),
    CustomParser = CommandLineParsing.ParseSize,
};
frames.Validators.Add(result =>
{
    if (result.GetValueOrDefault<int?>() is <= 0)
        result.AddError("--frames must be a positive number of frames, for example --frames 60.");
});
screenshot.Validators.Add(result =>
{
    if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string?>()))
        result.AddError("--screenshot needs a file path, for example --screenshot out.png.");
});

var root = new RootCommand("Mirvo: runs the game's boot scene in a window.") { headless, frames, screenshot, size };
root.SetAction(result => DesktopHost.Run(GameWiring.Options(
    result.GetValue(headless),
    result.GetValue(frames),
    result.GetValue(screenshot),
    result.GetValue(size)), Console.Error));

ParseResult parsed = root.Parse(args);
if (parsed.Errors.Count > 0)
{
    Console.Error.WriteLine($"error: {parsed.Errors[0].Message} Run with --help to see the options.");
    return 2;
}
return parsed.Invoke();
