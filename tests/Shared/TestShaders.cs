namespace Mirvo.Tests.Shared;

/// <summary>Shader texts for tests that need a shader of their own.</summary>
public static class TestShaders
{
    /// <summary>
    /// A pass named <paramref name="name"/> (with the tags line <paramref name="tags"/>, if any) that
    /// draws its geometry as it stands in flat <paramref name="value"/> and samples nothing.
    /// </summary>
    public static string PlainPass(string name, string tags = "", float value = 1f) => $$"""
        pass "{{name}}"
        {{(tags.Length > 0 ? "  tags " + tags : "")}}
          vertex
        void main() { gl_Position = vec4(in_Position, 1.0); }
          end
          fragment
        void main() { out_Color = vec4({{value.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture)}}); }
          end

        """;

    /// <summary>A shader called <paramref name="name"/> of plain passes (<see cref="PlainPass"/>).</summary>
    public static string Plain(string name, params string[] passes) => $"shader \"{name}\"\n" + string.Concat(passes);
}
