using Mirvo.Engine.Logging;
using Mirvo.Engine.Resources;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Finds shader and compute assets under content/shaders/ by the name their file declares
/// ("Hidden/Blur" normally lives in content/shaders/Hidden/Blur.shader). Each asset is read once; a
/// missing or unreadable one is reported once on the engine log and found as null from then on; a
/// file whose first directive declares no name is reported with its line when the folder is first searched.
/// </summary>
public sealed class ShaderLibrary
{
    private readonly ContentRoot _content;
    private readonly EngineLog _log;
    private readonly Dictionary<string, Shader?> _shaders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ComputeShader?> _computes = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _index;

    internal ShaderLibrary(ContentRoot content, EngineLog log)
    {
        _content = content;
        _log = log;
    }

    /// <summary>The shader that declares <paramref name="name"/>, or null (reported once).</summary>
    public Shader? Find(string name)
    {
        if (_shaders.TryGetValue(name, out Shader? known))
            return known;
        Shader? shader = null;
        if (ReadFile(name, ".shader") is { } file)
        {
            shader = ShaderParser.ParseShader(file.Relative, file.Text, out IReadOnlyList<string> problems);
            Report(name, problems);
        }
        _shaders[name] = shader;
        return shader;
    }

    /// <summary>The compute shader that declares <paramref name="name"/>, or null (reported once).</summary>
    public ComputeShader? FindCompute(string name)
    {
        if (_computes.TryGetValue(name, out ComputeShader? known))
            return known;
        ComputeShader? shader = null;
        if (ReadFile(name, ".compute") is { } file)
        {
            shader = ParseCompute(file, name);
        }
        _computes[name] = shader;
        return shader;
    }

    /// <summary>Parses shader text that does not come from a file (tests, tools); problems go to the log.</summary>
    public Shader? Parse(string fileName, string text)
    {
        Shader? shader = ShaderParser.ParseShader(fileName, text, out IReadOnlyList<string> problems);
        Report(fileName, problems);
        return shader;
    }

    /// <summary>Parses compute shader text that does not come from a file (tests, tools); problems go to the log.</summary>
    public ComputeShader? ParseCompute(string fileName, string text) => ParseCompute((fileName, text), fileName);

    private ComputeShader? ParseCompute((string Relative, string Text) file, string name)
    {
        ComputeShader? shader = ShaderParser.ParseCompute(file.Relative, file.Text, out IReadOnlyList<string> problems);
        Report(name, problems);
        return shader;
    }

    private void Report(string name, IReadOnlyList<string> problems)
    {
        for (int i = 0; i < problems.Count; i++)
            _log.Error($"Shader '{name}': {problems[i]}");
    }

    private (string Relative, string Text)? ReadFile(string name, string extension)
    {
        _index ??= BuildIndex();
        if (!_index.TryGetValue(name + extension, out string? path))
        {
            _log.Error($"Shader '{name}' not found: no file under content/shaders/ declares it.");
            return null;
        }
        try
        {
            return (Path.GetRelativePath(_content.FullPath, path).Replace('\\', '/'), File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Shader '{name}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Maps every declared name (with its file kind) to its file, reading only each file's first directive.</summary>
    private Dictionary<string, string> BuildIndex()
    {
        var index = new Dictionary<string, string>(StringComparer.Ordinal);
        string? folder = _content.Resolve("shaders");
        if (folder is null || !Directory.Exists(folder))
            return index;
        foreach (string path in Directory.EnumerateFiles(folder, "*.*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string extension = Path.GetExtension(path);
            if (extension is not (".shader" or ".compute"))
                continue;
            string relative = Path.GetRelativePath(_content.FullPath, path).Replace('\\', '/');
            string? declared;
            try
            {
                declared = ShaderParser.ReadDeclaredName(relative, File.ReadAllText(path), out string? problem);
                if (problem is not null)
                    _log.Error($"Shader file {problem}; it declares no shader and is not used.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Shader file {relative} cannot be read: {e.Message}");
                continue;
            }
            if (declared is not null && !index.TryAdd(declared + extension, path))
                _log.Warning($"Shader '{declared}' is declared twice; {Path.GetFileName(path)} is ignored.");
        }
        return index;
    }
}
