/*
 * Tests the text format of shader files and the lookup of shaders by name. Valid is one
 * well-formed source with two passes, parsed afresh by the tests that read results back; the error
 * cases build short bad sources instead. NewWorld gives each test an engine of its own with a log
 * sink, because a failed parse or lookup shows up as null plus a logged message, not as an
 * exception.
 */
using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Resources;

namespace Mirvo.Engine.Tests.Rendering;

public sealed class ShaderParserTests
{
    private const string Valid = """
        shader "Test/Parsed"
        queue 3000
        keywords _ONE _TWO
        property _Color color 1 0.5 0.25
        property _Tex texture black
        pass "First"
          tags LightMode=StandardForward Extra=Yes
          blend SrcAlpha OneMinusSrcAlpha
          cull front
          ztest always
          zwrite off
          colormask rg
          vertex
        void main() { gl_Position = vec4(0.0); }
          end
          fragment
        void main() { out_Color = vec4(1.0); }
          end
        pass "Second"
          vertex
        void main() { gl_Position = vec4(0.0); }
          end
          fragment
        void main() { out_Color = vec4(0.0); }
          end
        """;

    [Fact]
    public void Passes_state_properties_and_keywords_are_read_in_file_order()
    {
        (RenderWorld world, _) = NewWorld();
        Shader shader = world.Shaders.Parse("Parsed.shader", Valid)!;

        Assert.Equal(3000, shader.RenderQueue);
        Assert.Equal(["First", "Second"], shader.Passes.Select(p => p.Name));
        ShaderPass first = shader.Passes[0];
        Assert.Equal(new RenderStateBlock(true, BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, CullMode.Front, CompareFunction.Always, false,
            ColorWriteMask.Red | ColorWriteMask.Green), first.State);
        Assert.Equal("Yes", first.Tags["Extra"]);
        // The argument is matched against the LightMode tag and not the pass name, and the result
        // is the pass index, or -1 if no pass has it.
        Assert.Equal(0, shader.FindPass("StandardForward"));
        Assert.Equal(-1, shader.FindPass("DepthOnly"));
        // Second sets no state, and nothing carries over from First.
        Assert.Equal(RenderStateBlock.Default, shader.Passes[1].State);
        // Three colour numbers are enough; the missing fourth becomes 1.
        Assert.Equal(new System.Numerics.Vector4(1, 0.5f, 0.25f, 1), shader.FindProperty(ShaderIds.Get("_Color"))!.Default.Vector);
        Assert.Equal("black", shader.FindProperty(ShaderIds.Get("_Tex"))!.DefaultTextureName);
        Assert.Equal(14, first.Vertex.FirstLine);
    }

    [Fact]
    public void Variant_mask_takes_keywords_from_the_material_and_the_globals()
    {
        (RenderWorld world, _) = NewWorld();
        Shader shader = world.Shaders.Parse("Parsed.shader", Valid)!;
        var material = new Material(shader);
        var globals = new KeywordSet();

        Assert.Equal(0UL, shader.VariantMask(material.Keywords, globals));
        material.EnableKeyword("_TWO");
        globals.Enable("_ONE");
        globals.Enable("_NOT_DECLARED");
        // Each declared keyword has its own bit, so _ONE and _TWO together give 1 + 2 = 3. The
        // undeclared one has no bit and is ignored.
        Assert.Equal(3UL, shader.VariantMask(material.Keywords, globals));
        Assert.Equal(["_ONE", "_TWO"], shader.KeywordsOf(3));
    }

    [Theory]
    [InlineData("pass \"P\"\n  cull sideways\n  vertex\nx\n  end\n  fragment\nx\n  end", "line 3: 'cull sideways'")]
    [InlineData("property _A float abc\npass \"P\"\n  vertex\nx\n  end\n  fragment\nx\n  end", "line 2: property _A: 'abc' is not a number")]
    [InlineData("pass \"P\"\n  vertex\nx\n", "line 3: the block that starts here has no 'end'")]
    [InlineData("pass \"P\"\n  vertex\nx\n  end", "pass 0 ('P') needs both a vertex and a fragment block")]
    [InlineData("queue 2000", "the shader has no pass")]
    public void Problems_are_logged_with_the_file_line_and_the_shader_is_not_used(string body, string expected)
    {
        (RenderWorld world, MemoryLogSink log) = NewWorld();

        Shader? shader = world.Shaders.Parse("Bad.shader", "shader \"Test/Bad\"\n" + body);

        Assert.Null(shader);
        Assert.Contains(log.Texts, t => t.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Shaders_are_found_by_their_declared_name_and_a_missing_one_is_reported_once()
    {
        (RenderWorld world, MemoryLogSink log) = NewWorld();

        Assert.Equal("Hidden/Mirvo/Copy", world.Shaders.Find("Hidden/Mirvo/Copy")!.Name);
        Assert.Null(world.Shaders.Find("Hidden/Nowhere"));
        // Asked a second time so that a repeated report would be seen.
        Assert.Null(world.Shaders.Find("Hidden/Nowhere"));
        Assert.Single(log.Texts, t => t.Contains("'Hidden/Nowhere' not found", StringComparison.Ordinal));
    }

    private static (RenderWorld, MemoryLogSink) NewWorld()
    {
        var engine = new Engine(ContentRoot.BesideProgram);
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        return (engine.Rendering, log);
    }
}
