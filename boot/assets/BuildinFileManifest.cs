using System.Text.Json;

namespace Mirvo.Boot;

/// <summary>
/// The data asset listing the files shipped inside the app, read from the built-in resource
/// "BuildinFileManifest" (JSON: <c>{"BuildinFiles": ["Assemblies/Assemblies.version", …]}</c>).
/// Each name is "package/file", so a file shipped for one package is not taken as shipped for another.
/// </summary>
public sealed class BuildinFileManifest
{
    public List<string> BuildinFiles = [];

    /// <summary>The manifest in <paramref name="json"/>; throws <see cref="JsonException"/> when it is not one.</summary>
    public static BuildinFileManifest FromJson(string json)
    {
        using JsonDocument document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object ||
            !document.RootElement.TryGetProperty(nameof(BuildinFiles), out JsonElement files) ||
            files.ValueKind != JsonValueKind.Array)
            throw new JsonException($"expected an object with an array \"{nameof(BuildinFiles)}\"");
        var manifest = new BuildinFileManifest();
        foreach (JsonElement file in files.EnumerateArray())
        {
            if (file.ValueKind != JsonValueKind.String)
                throw new JsonException($"\"{nameof(BuildinFiles)}\" holds something other than texts");
            manifest.BuildinFiles.Add(file.GetString()!);
        }
        return manifest;
    }

    /// <summary>The JSON form that <see cref="FromJson"/> reads.</summary>
    public string ToJson() => JsonSerializer.Serialize(new Dictionary<string, List<string>> { [nameof(BuildinFiles)] = BuildinFiles }, JsonOptions);

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };
}
