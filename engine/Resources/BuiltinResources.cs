using System.Collections.Concurrent;
using Mirvo.Engine.Logging;

namespace Mirvo.Engine.Resources;

/// <summary>
/// Resources built into the game, loaded by name from content/resources/: text and data files
/// (".txt", ".json", ".bytes", ".pem") load as <see cref="TextResource"/>. Other kinds of resource
/// register a loader with <see cref="AddLoader{T}"/>.
/// </summary>
public sealed class BuiltinResources
{
    private static readonly string[] TextExtensions = [".txt", ".json", ".bytes", ".pem"];
    private readonly ContentRoot _content;
    private readonly EngineLog _log;
    private readonly ConcurrentDictionary<(Type, string), object?> _cache = new();
    private readonly ConcurrentDictionary<Type, Func<string, object?>> _loaders = new();

    internal BuiltinResources(ContentRoot content, EngineLog log)
    {
        _content = content;
        _log = log;
        _loaders[typeof(TextResource)] = LoadText;
    }

    /// <summary>The resource <paramref name="name"/> as a <typeparamref name="T"/>, or null when it is missing or of another kind.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (string.IsNullOrEmpty(name) || !_loaders.TryGetValue(typeof(T), out Func<string, object?>? loader))
            return null;
        return _cache.GetOrAdd((typeof(T), name), _ => loader(name)) as T;
    }

    /// <summary>The resource <paramref name="name"/> of the current engine, or null.</summary>
    public static T? LoadFromCurrent<T>(string name) where T : class => Engine.Current?.Resources.Load<T>(name);

    /// <summary>Registers how resources of type <typeparamref name="T"/> are loaded from a name.</summary>
    public void AddLoader<T>(Func<string, T?> loader) where T : class => _loaders[typeof(T)] = loader;

    /// <summary>The path of resources/<paramref name="fileName"/> below the content folder, or null if it is not a plain name (<see cref="PlainName"/>).</summary>
    public string? PathOf(string fileName) => PlainName.IsValid(fileName) ? _content.Resolve("resources/" + fileName) : null;

    private TextResource? LoadText(string name)
    {
        foreach (string extension in TextExtensions)
        {
            string? path = PathOf(name + extension);
            if (path is null)
                return null;
            if (!File.Exists(path))
                continue;
            try
            {
                return new TextResource(name, File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Built-in resource '{name}' cannot be read: {e.Message}");
                return null;
            }
        }
        return null;
    }
}
