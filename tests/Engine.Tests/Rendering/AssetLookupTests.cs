/*
 * Checks how materials, textures and shaders are found by name in a content folder, and that
 * failed lookups give null and log entries instead of exceptions. Tests of good content use the
 * folder beside the program through NewWorld, while tests of broken files write a small content
 * folder of their own. A memory sink joins the engine's log before the lookups, so its entries
 * show what they reported. One test instead renders a frame, to see what a temporary texture of
 * zero size becomes.
 */
using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Resources;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Rendering;

public sealed class AssetLookupTests
{
    [Fact]
    public void A_material_file_gives_its_shader_values_keywords_and_queue()
    {
        (RenderWorld world, MemoryLogSink log) = NewWorld();

        Material ground = world.FindMaterial("Ground")!;

        Assert.Equal("Mirvo/StandardLit", ground.Shader.Name);
        Assert.Equal(new System.Numerics.Vector4(5, 5, 0, 0), ground.GetVector(ShaderIds.Get("_Tiling")));
        Assert.Equal("Checker", ground.GetTexture(ShaderIds.Get("_MainTex"))!.Name);
        Assert.Equal(2000, ground.RenderQueue);
        // A second lookup gives the same object, so a change to a found material is seen by
        // everyone who looks it up.
        Assert.Same(ground, world.FindMaterial("Ground"));
        Assert.Empty(log.Texts);
    }

    /// <summary>
    /// The rows are a plain missing name, a path that climbs out of the folder and an absolute
    /// path.
    /// </summary>
    [Theory]
    [InlineData("Missing")]
    [InlineData("../scenes/world")]
    [InlineData("/etc/passwd")]
    public void Materials_and_textures_outside_their_folders_or_missing_are_null_with_an_error(string name)
    {
        (RenderWorld world, MemoryLogSink log) = NewWorld();

        Assert.Null(world.FindMaterial(name));
        Assert.Null(world.FindTexture(name));
        // Single also rules out a repeated report: each lookup logs exactly one error under its
        // own prefix.
        Assert.Single(log.Entries, e => e.Kind == LogKind.Error && e.Text.StartsWith($"Texture '{name}'", StringComparison.Ordinal));
        Assert.Single(log.Entries, e => e.Kind == LogKind.Error && e.Text.StartsWith($"Material '{name}'", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_unusable_material_property_is_one_warning_naming_the_material_and_what_is_wrong()
    {
        string content = Directory.CreateTempSubdirectory().FullName;
        string shaders = Directory.CreateDirectory(Path.Combine(content, "shaders", "Mirvo")).FullName;
        // The real shader is copied because its declarations decide which properties and value
        // kinds are accepted.
        File.Copy(Path.Combine(ContentRoot.BesideProgram, "shaders", "Mirvo", "StandardLit.shader"), Path.Combine(shaders, "StandardLit.shader"));
        Directory.CreateDirectory(Path.Combine(content, "materials"));
        // Four of the five properties are wrong, each in its own way; _Color is right and comes
        // last, which shows that the faulty ones do not stop the rest.
        File.WriteAllText(Path.Combine(content, "materials", "Box.json"), """
            { "shader": "Mirvo/StandardLit",
              "properties": { "_MainTex": "Chequer", "_Shine": 1, "_Smoothness": "high", "_Tiling": 2, "_Color": [1, 0, 0, 1] } }
            """);
        var engine = new Engine(content);
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);

        Material box = engine.Rendering.FindMaterial("Box")!;

        Assert.Equal(new System.Numerics.Vector4(1, 0, 0, 1), box.GetVector(ShaderIds.Get("_Color")));
        // The entries follow the order of the properties in the file. The missing texture gives
        // two, one from the texture lookup and one from the material that asked for it.
        Assert.Equal(
            [
                "Texture 'Chequer' not found: expected content/textures/Chequer.png.",
                "Material 'Box': texture 'Chequer' of '_MainTex' is missing; '_MainTex' keeps the default of 'Mirvo/StandardLit'.",
                "Material 'Box': property '_Shine' is not declared by 'Mirvo/StandardLit'; skipped.",
                "Material 'Box': property '_Smoothness' of 'Mirvo/StandardLit' takes a number, which its value is not; skipped.",
                "Material 'Box': property '_Tiling' of 'Mirvo/StandardLit' takes an array of 2 to 4 numbers, which its value is not; skipped.",
            ],
            log.Texts);
    }

    [Theory]
    [InlineData("Broken.shader", "// the blur\n\nshadr \"Test/Broken\"\n", "shaders/Broken.shader line 3: the file must start with: shader \"Name\"")]
    [InlineData("Broken.compute", "compute\n", "shaders/Broken.compute line 1: the file must start with: compute \"Name\"")]
    [InlineData("Broken.shader", "// nothing here\n", "shaders/Broken.shader: the file has no directive; it must start with: shader \"Name\"")]
    public void A_shader_file_without_a_readable_header_is_reported_with_its_file_and_line(string file, string text, string problem)
    {
        string content = Directory.CreateTempSubdirectory().FullName;
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(content, "shaders")).FullName, file), text);
        var engine = new Engine(content);
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);

        // Looking up a shader makes the library read the headers in its folder, so the header
        // problem is logged first and the failed search after it.
        Assert.Null(engine.Rendering.Shaders.Find("Test/Broken"));

        Assert.Equal(
            [$"Shader file {problem}; it declares no shader and is not used.", "Shader 'Test/Broken' not found: no file under content/shaders/ declares it."],
            log.Texts);
    }

    [Fact]
    public void A_shader_file_that_cannot_be_read_is_null_with_an_error()
    {
        string content = Directory.CreateTempSubdirectory().FullName;
        string shaders = Directory.CreateDirectory(Path.Combine(content, "shaders")).FullName;
        File.WriteAllText(Path.Combine(shaders, "Gone.shader"), "shader \"Test/Gone\"\n");
        var engine = new Engine(content);
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        // A lookup of another name makes the library index the folder while Gone.shader is still
        // readable. Without it, the file would be gone before its name was known.
        Assert.Null(engine.Rendering.Shaders.Find("Test/Missing"));
        // Replaced after the library indexed it: reading a folder is refused, not an I/O error.
        File.Delete(Path.Combine(shaders, "Gone.shader"));
        Directory.CreateDirectory(Path.Combine(shaders, "Gone.shader"));

        Assert.Null(engine.Rendering.Shaders.Find("Test/Gone"));
        // Matched by its start, because the log also holds the entry for Test/Missing.
        Assert.Single(log.Entries, e => e.Kind == LogKind.Error && e.Text.StartsWith("Shader 'Test/Gone' cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_zero_size_temporary_gets_one_pixel_and_a_warning()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", System.Numerics.Vector3.Zero);
        int id = ShaderIds.Get("_TestZero");
        Texture? allocated = null;
        PassFeature.Install(scene.Pipeline, new CallbackPass("Zero", PipelineEvent.AfterOpaques, (context, _) =>
        {
            CommandList commands = CommandListPool.Get();
            commands.GetTemporary(id, new TargetDesc(0, 5));
            // The commands take effect when executed, so the texture can be read from the globals
            // only after this.
            context.Execute(commands);
            CommandListPool.Release(commands);
            // Fetched inside the pass, while the temporary is in use, and kept for the check after
            // the frame.
            allocated = scene.World.Globals.GetTexture(id);
        }));

        scene.RenderFrame();

        // The width of 0 is raised to 1, while the warning names the size as asked for, 0x5.
        Assert.Equal(1, allocated!.Width);
        Assert.Single(scene.Log.Texts, t => t.Contains("'_TestZero' asked for a size of 0x5", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each call builds a new engine, so materials found and entries logged by one test do not
    /// reach another.
    /// </summary>
    private static (RenderWorld, MemoryLogSink) NewWorld()
    {
        var engine = new Engine(ContentRoot.BesideProgram);
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        return (engine.Rendering, log);
    }
}
