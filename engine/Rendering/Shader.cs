namespace Mirvo.Engine.Rendering;

/// <summary>
/// A shader asset from content/shaders/: named passes in index order, shader-wide properties with
/// defaults, the keywords that select compiled variants and the render queue of its materials.
/// <para>
/// Devices compile a pass for a set of keywords on its first use and keep the result; a pass that
/// fails to compile is reported once and then draws nothing.
/// </para>
/// </summary>
public sealed class Shader
{
    private readonly List<ShaderPass> _passes = [];
    private readonly List<ShaderProperty> _properties = [];
    private readonly List<int> _keywordIds = [];

    internal Shader(string name, string fileName)
    {
        Name = name;
        FileName = fileName;
    }

    /// <summary>The name the file declares, such as "Hidden/Blur".</summary>
    public string Name { get; }

    /// <summary>The file it was read from, relative to content/, for messages.</summary>
    public string FileName { get; }

    /// <summary>The queue of its materials unless a material sets its own (2000 geometry, 3000 transparent).</summary>
    public int RenderQueue { get; internal set; } = 2000;

    /// <summary>GLSL shared by every stage of every pass.</summary>
    public ShaderSource Common { get; internal set; }

    public IReadOnlyList<ShaderPass> Passes => _passes;
    public IReadOnlyList<ShaderProperty> Properties => _properties;

    /// <summary>Identifiers of the keywords that select variants, in declaration order (at most 64).</summary>
    public IReadOnlyList<int> KeywordIds => _keywordIds;

    /// <summary>The samplers pass <paramref name="pass"/> declares (<see cref="ShaderPass.SampledTextureIds"/>); none for a pass that does not exist.</summary>
    internal int[] SampledTextureIdsOf(int pass) => (uint)pass < (uint)_passes.Count ? _passes[pass].SampledTextureIds : [];

    /// <summary>Index of the first pass whose "LightMode" tag has identifier <paramref name="lightModeId"/>, or -1.</summary>
    public int FindPass(int lightModeId)
    {
        for (int i = 0; i < _passes.Count; i++)
        {
            if (_passes[i].LightModeId == lightModeId)
                return i;
        }
        return -1;
    }

    /// <summary>Index of the first pass with light mode <paramref name="lightMode"/>, or -1.</summary>
    public int FindPass(string lightMode) => FindPass(ShaderIds.Get(lightMode));

    /// <summary>The declared property of <paramref name="id"/>, or null.</summary>
    public ShaderProperty? FindProperty(int id)
    {
        for (int i = 0; i < _properties.Count; i++)
        {
            if (_properties[i].Id == id)
                return _properties[i];
        }
        return null;
    }

    /// <summary>
    /// The variant mask of a draw: bit i is set when declared keyword i is on in
    /// <paramref name="material"/> or <paramref name="globals"/>.
    /// </summary>
    public ulong VariantMask(KeywordSet? material, KeywordSet globals)
    {
        ulong mask = 0;
        for (int i = 0; i < _keywordIds.Count; i++)
        {
            int id = _keywordIds[i];
            if (globals.IsEnabled(id) || (material is not null && material.IsEnabled(id)))
                mask |= 1UL << i;
        }
        return mask;
    }

    /// <summary>The keyword names of a variant mask, for the device's #define lines.</summary>
    public IEnumerable<string> KeywordsOf(ulong mask)
    {
        for (int i = 0; i < _keywordIds.Count; i++)
        {
            if ((mask & (1UL << i)) != 0)
                yield return ShaderIds.NameOf(_keywordIds[i]);
        }
    }

    internal void AddPass(ShaderPass pass) => _passes.Add(pass);
    internal void AddProperty(ShaderProperty property) => _properties.Add(property);
    internal void AddKeyword(int id)
    {
        if (!_keywordIds.Contains(id))
            _keywordIds.Add(id);
    }

    public override string ToString() => Name;
}
