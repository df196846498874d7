using Mirvo.Engine.Resources;

namespace Mirvo.Tests.Shared;

/// <summary>
/// A content folder of its own holding the built content's shaders, with one piece of text of one
/// shader replaced (to break it); deleted on dispose.
/// </summary>
public sealed class EditedShaders : IDisposable
{
    /// <summary>
    /// The shaders, with <paramref name="original"/> in the shader file <paramref name="shaderFile"/>
    /// (its path under shaders/) replaced by <paramref name="edited"/>; throws when the text is not there.
    /// </summary>
    public EditedShaders(string shaderFile, string original, string edited)
    {
        Root = Directory.CreateTempSubdirectory("mirvo-shaders-").FullName;
        string from = Path.Combine(ContentRoot.BesideProgram, "shaders");
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(Root, "shaders", Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string path = Path.Combine(Root, "shaders", shaderFile);
        string text = File.ReadAllText(path);
        if (!text.Contains(original, StringComparison.Ordinal))
            throw new InvalidOperationException($"The shader {shaderFile} no longer holds the text to replace: {original}");
        File.WriteAllText(path, text.Replace(original, edited, StringComparison.Ordinal));
    }

    /// <summary>The content root to start an engine with.</summary>
    public string Root { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
