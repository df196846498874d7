/*
 * Turns a material's JSON file into a Material whose values have the kinds its shader declares.
 * Load finds and parses the file, Read takes the shader first and then the queue, keywords and
 * properties, and Set converts one property at a time. The shader has to come first because its
 * declarations, not the JSON, decide how each value is read. Problems that Load and Read report as
 * errors give null, while a bad property costs only a warning and the material is still returned.
 */
using System.Numerics;
using System.Text.Json;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Resources;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Reads content/materials/NAME.json:
/// <code>
/// { "shader": "Mirvo/StandardLit", "renderQueue": 2000, "keywords": ["_A"],
///   "properties": { "_Color": [1, 0.5, 0.2, 1], "_Smoothness": 0.4, "_MainTex": "checker" } }
/// </code>
/// A property is read as the kind its shader declares (numbers for floats and ints, arrays of 2 to 4
/// numbers for vectors and linear colours, 16 numbers for matrices, a texture name for textures).
/// Problems are warnings naming the file; a file without a usable shader gives no material.
/// </summary>
internal sealed class MaterialLoader(ContentRoot content, EngineLog log, ShaderLibrary shaders, Func<string, ImageTexture?> findTexture)
{
    public Material? Load(string name)
    {
        string relative = $"materials/{name}.json";
        string? path = content.Resolve(relative);
        if (path is null || !File.Exists(path))
        {
            log.Error($"Material '{name}' not found: expected content/{relative}.");
            return null;
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return Read(name, document.RootElement);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Material '{name}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Runs while Load still holds the JsonDocument open, so whatever the material keeps has to be
    /// read out of the elements here; a stored JsonElement would be unusable once the document is
    /// disposed.
    /// </summary>
    private Material? Read(string name, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("shader", out JsonElement shaderName) || shaderName.ValueKind != JsonValueKind.String)
        {
            log.Error($"Material '{name}' names no \"shader\".");
            return null;
        }
        Shader? shader = shaders.Find(shaderName.GetString()!);
        if (shader is null)
            return null;
        var material = new Material(shader, name);
        // The setter limits the number: 6000 becomes 5000, and any negative value becomes -1,
        // which follows the shader's queue. A fraction such as 2000.5 is not an Int32 and leaves
        // the queue unset.
        if (root.TryGetProperty("renderQueue", out JsonElement queue) && queue.TryGetInt32(out int q))
            material.RenderQueue = q;
        if (root.TryGetProperty("keywords", out JsonElement keywords) && keywords.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement keyword in keywords.EnumerateArray())
            {
                // Entries that are not strings are passed over without a warning.
                if (keyword.ValueKind == JsonValueKind.String)
                    material.EnableKeyword(keyword.GetString()!);
            }
        }
        if (root.TryGetProperty("properties", out JsonElement properties) && properties.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty property in properties.EnumerateObject())
            {
                // Set returns its complaint instead of logging it, so the material's name is added
                // in one place and the loop goes on to the next property.
                if (Set(material, property) is { } problem)
                    log.Warning($"Material '{name}': {problem}");
            }
        }
        return material;
    }

    /// <summary>Sets one property from the file; returns what was wrong with it, or null.</summary>
    private string? Set(Material material, JsonProperty property)
    {
        int id = ShaderIds.Get(property.Name);
        ShaderProperty? declared = material.Shader.FindProperty(id);
        if (declared is null)
            return $"property '{property.Name}' is not declared by '{material.Shader.Name}'; skipped.";
        JsonElement value = property.Value;
        // Each case tests both the declared kind and the JSON value, so a mismatch, such as 2.5
        // for an Int, falls through to the default message.
        switch (declared.Kind)
        {
            case PropertyKind.Float when value.ValueKind == JsonValueKind.Number:
                material.SetFloat(id, value.GetSingle());
                return null;
            case PropertyKind.Int when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                material.SetInt(id, i);
                return null;
            case PropertyKind.Vector or PropertyKind.Color when TryReadNumbers(value, 2, 4, out float[] n):
                // Missing components become 0, except a colour's alpha, which becomes 1: [1, 0.5]
                // gives (1, 0.5, 0, 1) as a colour and (1, 0.5, 0, 0) as a vector.
                Vector4 v = new(n[0], n[1], n.Length > 2 ? n[2] : 0, n.Length > 3 ? n[3] : declared.Kind == PropertyKind.Color ? 1 : 0);
                material.Set(id, declared.Kind == PropertyKind.Color ? PropertyValue.OfColor(v) : PropertyValue.OfVector(v));
                return null;
            case PropertyKind.Matrix when TryReadNumbers(value, 16, 16, out float[] m):
                // The 16 numbers fill the matrix row by row, so a System.Numerics translation sits
                // in the 13th to 15th.
                material.SetMatrix(id, new Matrix4x4(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8], m[9], m[10], m[11], m[12], m[13], m[14], m[15]));
                return null;
            case PropertyKind.Texture when value.ValueKind == JsonValueKind.String:
                string textureName = value.GetString()!;
                // Returning before SetTexture leaves the property unset, which is what makes the
                // shader's default apply.
                if (findTexture(textureName) is not { } texture)
                    return $"texture '{textureName}' of '{property.Name}' is missing; '{property.Name}' keeps the default of '{material.Shader.Name}'.";
                material.SetTexture(id, texture);
                return null;
            default:
                return $"property '{property.Name}' of '{material.Shader.Name}' takes {Expected(declared.Kind)}, which its value is not; skipped.";
        }
    }

    /// <summary>
    /// The wording has to agree with the guards and array lengths in Set, since it tells the file's
    /// writer what would have been accepted.
    /// </summary>
    private static string Expected(PropertyKind kind) => kind switch
    {
        PropertyKind.Float => "a number",
        PropertyKind.Int => "a whole number",
        PropertyKind.Vector or PropertyKind.Color => "an array of 2 to 4 numbers",
        PropertyKind.Matrix => "an array of 16 numbers",
        _ => "a texture name",
    };

    /// <summary>
    /// Both limits are inclusive. One element that is not a number rejects the whole array, and
    /// numbers is then empty, never partly filled.
    /// </summary>
    private static bool TryReadNumbers(JsonElement json, int min, int max, out float[] numbers)
    {
        numbers = [];
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() < min || json.GetArrayLength() > max)
            return false;
        var list = new float[json.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
                return false;
            list[i++] = item.GetSingle();
        }
        numbers = list;
        return true;
    }
}
