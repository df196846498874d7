namespace Mirvo.Engine.Resources;

/// <summary>
/// The folder of the game's content (scenes, shaders, renderer configurations, resources). Paths
/// below it use "/" and may not leave it.
/// </summary>
public sealed class ContentRoot
{
    public ContentRoot(string path) => FullPath = Path.GetFullPath(path);

    /// <summary>The content folder's absolute path.</summary>
    public string FullPath { get; }

    /// <summary>
    /// The absolute path of <paramref name="relativePath"/> below the content folder, or null when the
    /// path is rooted, climbs out of it or is no path at all (a NUL character).
    /// </summary>
    public string? Resolve(string relativePath)
    {
        // Names come from scene and configuration files; a NUL would make the path functions throw.
        if (string.IsNullOrEmpty(relativePath) || relativePath.Contains('\0') || Path.IsPathRooted(relativePath))
            return null;
        string full = Path.GetFullPath(Path.Combine(FullPath, relativePath));
        string root = FullPath.EndsWith(Path.DirectorySeparatorChar) ? FullPath : FullPath + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The content folder beside the running program (copied there by the build).</summary>
    public static string BesideProgram => Path.Combine(AppContext.BaseDirectory, "content");
}
