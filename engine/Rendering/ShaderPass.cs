using System.Text.RegularExpressions;

namespace Mirvo.Engine.Rendering;

/// <summary>One pass of a shader: its tags, render state and GLSL stages, with the file lines they start on.</summary>
public sealed partial class ShaderPass
{
    private readonly Dictionary<string, string> _tags;
    private int[]? _sampledTextureIds;

    internal ShaderPass(Shader shader, int index, string name, Dictionary<string, string> tags, RenderStateBlock state,
        ShaderSource vertex, ShaderSource fragment)
    {
        Shader = shader;
        Index = index;
        Name = name;
        _tags = tags;
        State = state;
        Vertex = vertex;
        Fragment = fragment;
        LightModeId = tags.TryGetValue("LightMode", out string? mode) ? ShaderIds.Get(mode) : 0;
    }

    public Shader Shader { get; }

    /// <summary>Index of the pass in file order.</summary>
    public int Index { get; }

    public string Name { get; }

    public RenderStateBlock State { get; }

    /// <summary>Identifier of the "LightMode" tag, 0 when the pass has none.</summary>
    public int LightModeId { get; }

    public ShaderSource Vertex { get; }
    public ShaderSource Fragment { get; }

    /// <summary>
    /// Identifiers of the sampler uniforms the pass's stages and the shader's common code declare (in
    /// any keyword variant): the textures a draw of the pass may read, found once from the GLSL.
    /// </summary>
    internal int[] SampledTextureIds => _sampledTextureIds ??= FindSamplers();

    /// <summary>The tags of the pass.</summary>
    public IReadOnlyDictionary<string, string> Tags => _tags;

    public override string ToString() => $"{Shader.Name} pass {Index} ({Name})";

    private int[] FindSamplers()
    {
        var ids = new List<int>();
        foreach (string? code in (string?[])[Shader.Common.Code, Vertex.Code, Fragment.Code])
        {
            if (code is null)
                continue;
            foreach (Match match in SamplerDeclaration().Matches(code))
            {
                int id = ShaderIds.Get(match.Groups[1].Value);
                if (!ids.Contains(id))
                    ids.Add(id);
            }
        }
        return [.. ids];
    }

    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?[iu]?sampler\w*\s+(\w+)")]
    private static partial Regex SamplerDeclaration();
}
