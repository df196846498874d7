namespace Mirvo.Engine.Rendering;

/// <summary>
/// A shader with property values and keywords: what a renderer draws with. A property it does not set
/// takes the shader's declared default; only properties the shader does not declare read the globals.
/// </summary>
public sealed class Material : PropertyStore
{
    private int _renderQueue = -1;

    /// <summary>Makes a material of <paramref name="shader"/> with no values of its own.</summary>
    public Material(Shader shader, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = name ?? shader.Name;
    }

    /// <summary>Makes a copy of <paramref name="source"/>: its shader, values, keywords and queue.</summary>
    public Material(Material source)
        : this(source.Shader, source.Name)
    {
        source.CopyTo(this);
        _renderQueue = source._renderQueue;
        Keywords.CopyFrom(source.Keywords);
    }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    /// <summary>Keywords switched on for this material.</summary>
    public KeywordSet Keywords { get; } = new();

    /// <summary>The queue: the material's own when set (0 to 5000), else its shader's; set -1 to follow the shader.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : Shader.RenderQueue;
        set => _renderQueue = value < 0 ? -1 : Math.Min(value, 5000);
    }

    public int PassCount => Shader.Passes.Count;

    public void EnableKeyword(string keyword) => Keywords.Enable(keyword);
    public void DisableKeyword(string keyword) => Keywords.Disable(keyword);

    /// <summary>Index of the pass with light mode <paramref name="lightMode"/>, or -1.</summary>
    public int FindPass(string lightMode) => Shader.FindPass(lightMode);

    public override string ToString() => Name;
}
