using System.Numerics;
using System.Text.Json;
using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Scene;

/// <summary>
/// Builds a scene from content/scenes/NAME.json:
/// <code>
/// { "include": [ "world" ],
///   "objects": [ { "name": "Boot", "active": true, "layer": 0,
///                  "position": [0,0,0], "rotation": [0,0,0], "scale": [1,1,1], "keepAcrossLoads": false,
///                  "components": [ { "type": "Mirvo.Boot.Boot", "enabled": true, "fields": { "Flash": "Splash" } } ],
///                  "children": [ ... ] } ] }
/// </code>
/// Rotations are Euler angles in degrees; references name an object by its path of names from a
/// root ("Splash/Logo"); a field of a transform or component type gets that object's transform or
/// component. Hidden objects cannot be named. Included scenes add their objects first, into the same
/// scene, and can be referred to the same way. Components get their fields and references before any
/// of them is created, then the objects are switched on in file order. A component that another entry
/// already brought in as a requirement takes its own entry's fields instead of being added twice.
/// Problems are logged as warnings and skipped; a file that cannot be read at all is one error, adds
/// nothing and marks the scene incomplete.
/// </summary>
internal sealed class SceneLoader(Engine engine)
{
    private readonly List<(SceneObject Object, bool Active)> _created = [];
    // Components added because another entry required them, not yet claimed by an entry of their own.
    private readonly List<Component> _addedAsRequirement = [];

    private const int MaxIncludeDepth = 8;
    private readonly HashSet<string> _read = [];
    private bool _unreadable;

    public void Load(string name, Scene scene)
    {
        // Objects the file marks "keepAcrossLoads" have moved to the kept scene by the time references resolve.
        var context = new SceneReadContext($"scene '{name}'", p => FindByPath(scene, p) ?? FindByPath(engine.KeptObjects, p), message => engine.Log.Warning(message));
        Read(name, context, 0);
        scene.IsComplete = !_unreadable;
        context.ResolveReferences();
        // Children first (their roots are still off, so nothing runs), then the roots in file order:
        // switching a root on brings up its whole subtree in one pass.
        foreach (var (obj, active) in _created)
        {
            if (obj.Transform.Parent is not null)
                obj.SetActive(active);
        }
        foreach (var (obj, active) in _created)
        {
            if (obj.Transform.Parent is null)
                obj.SetActive(active);
        }
    }

    /// <summary>Creates the objects of one file: first those of the scenes it includes, then its own.</summary>
    private void Read(string name, SceneReadContext context, int depth)
    {
        if (!_read.Add(name))
            return;
        if (depth > MaxIncludeDepth)
        {
            _unreadable = true;
            engine.Log.Error($"Scene '{name}' is included more than {MaxIncludeDepth} levels deep; not read.");
            return;
        }
        string? path = engine.Content.Resolve($"scenes/{name}.json");
        if (path is null || !File.Exists(path))
        {
            _unreadable = true;
            engine.Log.Error($"Scene '{name}' not found: expected content/scenes/{name}.json.");
            return;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _unreadable = true;
            engine.Log.Error($"Scene '{name}' cannot be read: {e.Message}");
            return;
        }
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
            {
                _unreadable = true;
                engine.Log.Error($"Scene '{name}' has no \"objects\" array.");
                return;
            }
            if (root.TryGetProperty("include", out JsonElement includes) && includes.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement include in includes.EnumerateArray())
                {
                    if (include.ValueKind == JsonValueKind.String)
                        Read(include.GetString()!, context, depth + 1);
                    else
                        context.Problem("an entry of \"include\" is not a scene name.");
                }
            }
            foreach (JsonElement json in objects.EnumerateArray())
                CreateObject(json, null, engine.SceneValues, context);
        }
    }

    private void CreateObject(JsonElement json, SceneObject? parent, SceneValueReader reader, SceneReadContext context)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            context.Problem("an entry of \"objects\" or \"children\" is not an object.");
            return;
        }
        string name = json.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Object";
        var obj = new SceneObject(name, engine);
        obj.SetActive(false);
        _created.Add((obj, !json.TryGetProperty("active", out JsonElement a) || a.ValueKind != JsonValueKind.False));
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform);

        string where = parent is null ? name : $"{parent.Name}/{name}";
        if (json.TryGetProperty("layer", out JsonElement layer) && reader.TryRead(layer, typeof(int), context, where + ".layer", out object? l))
            obj.Layer = Math.Clamp((int)l!, 0, 31);
        if (json.TryGetProperty("position", out JsonElement position) && reader.TryRead(position, typeof(Vector3), context, where + ".position", out object? p))
            obj.Transform.LocalPosition = (Vector3)p!;
        if (json.TryGetProperty("rotation", out JsonElement rotation) && reader.TryRead(rotation, typeof(Quaternion), context, where + ".rotation", out object? r))
            obj.Transform.LocalRotation = (Quaternion)r!;
        if (json.TryGetProperty("scale", out JsonElement scale) && reader.TryRead(scale, typeof(Vector3), context, where + ".scale", out object? s))
            obj.Transform.LocalScale = (Vector3)s!;
        if (json.TryGetProperty("keepAcrossLoads", out JsonElement keep) && keep.ValueKind == JsonValueKind.True && parent is null)
            obj.KeepAcrossLoads();

        if (json.TryGetProperty("components", out JsonElement components) && components.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement component in components.EnumerateArray())
                AddComponent(obj, component, reader, context, where);
        }
        if (json.TryGetProperty("children", out JsonElement children) && children.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement child in children.EnumerateArray())
                CreateObject(child, obj, reader, context);
        }
    }

    private void AddComponent(SceneObject obj, JsonElement json, SceneValueReader reader, SceneReadContext context, string where)
    {
        string? typeName = json.TryGetProperty("type", out JsonElement t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        Type? type = typeName is null ? null : engine.Types.Find(typeName);
        if (type is null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            context.Problem($"{where}: '{typeName ?? "(no type)"}' is not a component type that can be made; skipped.");
            return;
        }
        // The object is still off, so no lifecycle call runs before the fields are in place.
        Component component = ClaimRequirement(obj, type) ?? AddNotingRequirements(obj, type);
        if (json.TryGetProperty("enabled", out JsonElement enabled) && enabled.ValueKind == JsonValueKind.False)
            component.Enabled = false;
        if (json.TryGetProperty("fields", out JsonElement fields))
            reader.Populate(component, fields, context, $"{where}<{type.Name}>");
    }

    private Component? ClaimRequirement(SceneObject obj, Type type)
    {
        for (int i = 0; i < _addedAsRequirement.Count; i++)
        {
            Component added = _addedAsRequirement[i];
            if (ReferenceEquals(added.SceneObject, obj) && added.GetType() == type)
            {
                _addedAsRequirement.RemoveAt(i);
                return added;
            }
        }
        return null;
    }

    private Component AddNotingRequirements(SceneObject obj, Type type)
    {
        int before = obj.Components.Count;
        Component component = obj.AddComponent(type);
        IReadOnlyList<Component> components = obj.Components;
        for (int i = before; i < components.Count; i++)
        {
            if (!ReferenceEquals(components[i], component))
                _addedAsRequirement.Add(components[i]);
        }
        return component;
    }

    private static SceneObject? FindByPath(Scene scene, string path)
    {
        string[] parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        foreach (SceneObject root in scene.Roots)
        {
            if (root.Name != parts[0] || root.IsHidden)
                continue;
            if (parts.Length == 1)
                return root;
            if (root.Transform.Find(parts[1]) is { Owner.IsHidden: false } found)
                return found.Owner;
        }
        return null;
    }
}
