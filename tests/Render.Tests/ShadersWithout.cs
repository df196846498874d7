namespace Mirvo.Render.Tests;

/// <summary>
/// A content folder of its own holding the built content's shaders, except those whose path under
/// shaders/ starts with one of the given prefixes; deleted on dispose.
/// </summary>
internal sealed class ShadersWithout : IDisposable
{
    public ShadersWithout(params string[] leftOut)
    {
        Root = Directory.CreateTempSubdirectory("mirvo-content").FullName;
        string shaders = Path.Combine(AppContext.BaseDirectory, "content", "shaders");
        foreach (string file in Directory.GetFiles(shaders, "*.shader", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(shaders, file);
            if (leftOut.Any(prefix => relative.StartsWith(prefix, StringComparison.Ordinal)))
                continue;
            string copy = Path.Combine(Root, "shaders", relative);
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    /// <summary>The content root to start an engine with.</summary>
    public string Root { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
