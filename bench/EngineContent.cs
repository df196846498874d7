using System.Text.RegularExpressions;
using Mirvo.Engine.Resources;

namespace Mirvo.Benchmarks;

/// <summary>
/// A copy of the content folder for the engine's share of the boot scene: the world scene with its
/// own objects and the scan demo only, and the main renderer with the post-processing framework
/// alone (the scan wave before the engine's post-processing, grayscale and hologram after it).
/// </summary>
internal static partial class EngineContent
{
    private const string MainRenderer = """
        { "features": [ { "type": "Mirvo.Render.CustomPostProcess", "name": "CustomPostProcess", "active": true,
          "fields": { "settings": { "renderersAfterOpaqueAndSky": [],
            "renderersBeforePostProcess": [ "Mirvo.Render.ScanVolumeRenderer" ],
            "renderersAfterPostProcess": [ "Mirvo.Render.GrayscaleEffectRenderer", "Mirvo.Render.HologramRenderer" ] } } } ] }
        """;

    private static string? _root;

    /// <summary>Makes the copy (once) and returns its folder.</summary>
    public static string Make()
    {
        if (_root is not null)
            return _root;
        string root = Directory.CreateTempSubdirectory("mirvo-bench-content-").FullName;
        string source = ContentRoot.BesideProgram;
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string world = Path.Combine(root, "scenes", "world.json");
        File.WriteAllText(world, Include().Replace(File.ReadAllText(world), "\"include\": [\"demo-scan\"]", 1));
        File.WriteAllText(Path.Combine(root, "renderers", "main.json"), MainRenderer);
        _root = root;
        return root;
    }

    /// <summary>Deletes the copy, if one was made.</summary>
    public static void Remove()
    {
        if (_root is null)
            return;
        Directory.Delete(_root, recursive: true);
        _root = null;
    }

    [GeneratedRegex("\"include\"\\s*:\\s*\\[[^\\]]*\\]")]
    private static partial Regex Include();
}
