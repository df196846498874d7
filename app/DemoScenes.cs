using Mirvo.Engine.Resources;

namespace Mirvo.Desktop;

/// <summary>
/// The scenes the app can run in place of the boot scene: one per group of render effects, each
/// with its own camera, light and ground and without the game's start chain.
/// </summary>
internal static class DemoScenes
{
    /// <summary>The scene that starts the game, run by default.</summary>
    public const string Boot = "boot";

    /// <summary>The demo scenes, in the order the help and the README list them.</summary>
    public static readonly IReadOnlyList<string> Names = ["scan", "stealth", "masks", "reflections", "fog", "post", "blurs", "blits", "blends", "scripts"];

    /// <summary>True when <paramref name="name"/> is a plain name with a scene file in the content beside the program.</summary>
    public static bool Exists(string name) =>
        PlainName.IsValid(name) && new ContentRoot(ContentRoot.BesideProgram).Resolve($"scenes/{name}.json") is { } path && File.Exists(path);
}
