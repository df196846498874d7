using System.Reflection;
using System.Text.Json;
using Mirvo.Engine.Resources;
using Mirvo.Engine.Scene;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Reads the renderer configurations from content/renderers/: pipeline.json lists them in index
/// order and may give the render scale (<c>{ "renderers": [ "main" ], "renderScale": 1 }</c>), and
/// each NAME.json is an ordered list of features
/// (<c>{ "features": [ { "type": "…", "name": "…", "active": true, "fields": { … } } ] }</c>).
/// <para>
/// Nothing here throws for bad content: a missing or unreadable pipeline.json gives no renderers
/// (the pipeline then keeps one empty default renderer), a missing or unreadable NAME.json keeps its
/// index with an empty renderer so that the other indices still pick what they name, and a feature
/// whose type cannot be made is skipped. Each problem is one warning on the engine log.
/// </para>
/// </summary>
public static class RendererConfigurationLoader
{
    /// <summary>The file that lists the renderer configurations, below the content folder.</summary>
    public const string PipelineFile = "renderers/pipeline.json";

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The configured renderers in index order, not yet built, and the render scale.</summary>
    public static PipelineConfiguration Load(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var configuration = new PipelineConfiguration();
        List<Renderer> renderers = configuration.Renderers;
        using JsonDocument? pipeline = ReadFile(engine, PipelineFile);
        if (pipeline is null)
            return configuration;
        if (pipeline.RootElement.ValueKind != JsonValueKind.Object
            || !pipeline.RootElement.TryGetProperty("renderers", out JsonElement names) || names.ValueKind != JsonValueKind.Array)
        {
            engine.Log.Warning($"{PipelineFile}: expected {{ \"renderers\": [ names ] }}; the pipeline uses an empty renderer.");
            return configuration;
        }
        if (pipeline.RootElement.TryGetProperty("renderScale", out JsonElement scale))
            configuration.RenderScale = ReadRenderScale(engine, scale);
        foreach (JsonElement entry in names.EnumerateArray())
        {
            string? name = entry.ValueKind == JsonValueKind.String ? entry.GetString() : null;
            if (!PlainName.IsValid(name))
            {
                engine.Log.Warning($"{PipelineFile}: renderer {entry.GetRawText()} is not a plain file name; index {renderers.Count} gets an empty renderer.");
                renderers.Add(new Renderer("Empty"));
                continue;
            }
            renderers.Add(LoadRenderer(engine, name!));
        }
        return configuration;
    }

    private static float ReadRenderScale(Engine engine, JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.Number && json.TryGetSingle(out float scale) && float.IsFinite(scale))
        {
            float usable = CameraPipeline.ClampRenderScale(scale);
            if (usable != scale)
                engine.Log.Warning($"{PipelineFile}: renderScale {scale} is outside {CameraPipeline.MinRenderScale} to {CameraPipeline.MaxRenderScale}; it is {usable}.");
            return usable;
        }
        engine.Log.Warning($"{PipelineFile}: renderScale {json.GetRawText()} is not a number; it is 1.");
        return 1f;
    }

    /// <summary>Reads content/renderers/<paramref name="name"/>.json; an unreadable file gives an empty renderer of that name.</summary>
    public static Renderer LoadRenderer(Engine engine, string name)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var renderer = new Renderer(name);
        string file = $"renderers/{name}.json";
        using JsonDocument? document = PlainName.IsValid(name) ? ReadFile(engine, file) : null;
        if (document is null)
            return renderer;
        if (document.RootElement.ValueKind != JsonValueKind.Object
            || !document.RootElement.TryGetProperty("features", out JsonElement features) || features.ValueKind != JsonValueKind.Array)
        {
            engine.Log.Warning($"{file}: expected {{ \"features\": [ … ] }}; renderer '{name}' has no features.");
            return renderer;
        }
        var context = new SceneReadContext(file, static _ => null, message => engine.Log.Warning(message));
        int index = 0;
        foreach (JsonElement entry in features.EnumerateArray())
        {
            RendererFeature? feature = MakeFeature(engine, entry, context, $"features[{index++}]");
            if (feature is not null)
                renderer.AddFeature(feature);
        }
        // Settings cannot name scene objects: a configuration is read before any scene exists.
        context.ResolveReferences();
        return renderer;
    }

    private static RendererFeature? MakeFeature(Engine engine, JsonElement entry, SceneReadContext context, string where)
    {
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out JsonElement typeJson) || typeJson.ValueKind != JsonValueKind.String)
        {
            context.Problem($"{where}: a feature needs a \"type\" text; skipped.");
            return null;
        }
        string typeName = typeJson.GetString()!;
        Type? type = engine.Types.Find(typeName);
        string? unusable = type is null ? "is not a known type"
            : !typeof(RendererFeature).IsAssignableFrom(type) ? "is not a renderer feature"
            : type.IsAbstract ? "is abstract"
            : type.ContainsGenericParameters ? "is generic"
            : type.GetConstructor(Type.EmptyTypes) is null ? "has no public parameterless constructor"
            : null;
        if (unusable is not null)
        {
            context.Problem($"{where}: '{typeName}' {unusable}; the feature is skipped.");
            return null;
        }
        RendererFeature feature;
        try
        {
            feature = (RendererFeature)Activator.CreateInstance(type!)!;
        }
        catch (TargetInvocationException e)
        {
            context.Problem($"{where}: '{typeName}' could not be made ({e.InnerException?.Message ?? e.Message}); the feature is skipped.");
            return null;
        }
        feature.Name = entry.TryGetProperty("name", out JsonElement name) && name.ValueKind == JsonValueKind.String ? name.GetString()! : type!.Name;
        if (entry.TryGetProperty("active", out JsonElement active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False)
                feature.IsActive = active.GetBoolean();
            else
                context.Problem($"{where}.active: expected true or false; the feature stays active.");
        }
        if (entry.TryGetProperty("fields", out JsonElement fields))
            engine.SceneValues.Populate(feature, fields, context, $"{where} ({feature.Name})");
        return feature;
    }

    private static JsonDocument? ReadFile(Engine engine, string file)
    {
        string? path = engine.Content.Resolve(file);
        if (path is null || !File.Exists(path))
        {
            engine.Log.Warning($"{file} is missing; the pipeline uses an empty renderer in its place.");
            return null;
        }
        try
        {
            return JsonDocument.Parse(File.ReadAllText(path), Options);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"{file} cannot be read ({e.Message}); the pipeline uses an empty renderer in its place.");
            return null;
        }
    }
}
