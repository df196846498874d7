/*
 * Covers the path from JSON files to running renderers: a pipeline file lists renderers by name,
 * and a file per renderer lists its features. ContentWith writes such files to a new temporary
 * folder and starts an engine on it, and the tests then either call the loader directly or go
 * through a pipeline's LoadRenderers. Bad input is expected to give warnings and usable renderers,
 * not exceptions. The last tests install renderers in a recording scene and draw frames, to see
 * which features are created, asked for passes and run.
 */
using System.Numerics;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;

namespace Mirvo.Engine.Tests.Rendering;

public sealed class RendererConfigurationTests
{
    private const string Feature = "Mirvo.Engine.Tests.Rendering.ConfiguredFeature";

    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so the log starts empty every
    /// time.
    /// </summary>
    private readonly MemoryLogSink _log = new();

    /// <summary>An engine whose content folder holds only the given renderer files.</summary>
    private Engine ContentWith(params (string Name, string Json)[] files)
    {
        string root = Directory.CreateTempSubdirectory().FullName;
        Directory.CreateDirectory(Path.Combine(root, "renderers"));
        foreach ((string name, string json) in files)
            File.WriteAllText(Path.Combine(root, "renderers", name + ".json"), json);
        var engine = new Engine(root);
        engine.Log.AddSink(_log);
        // Feature types are looked up by name, so the assembly that holds the test features has to
        // be registered before anything is loaded.
        engine.Types.Add(typeof(ConfiguredFeature).Assembly);
        return engine;
    }

    /// <summary>
    /// With two dollar signs a single brace is plain JSON text and only double braces insert a
    /// value; no arguments give an empty feature list.
    /// </summary>
    private static string Features(params string[] features) => $$"""{ "features": [ {{string.Join(", ", features)}} ] }""";

    /// <summary>
    /// The flag is spelled out because bool formats as True or False, which JSON does not accept.
    /// The fields argument goes in as raw JSON, so it must be a complete object.
    /// </summary>
    private static string Entry(string type, string name, bool active = true, string fields = "{}") =>
        $$"""{ "type": "{{type}}", "name": "{{name}}", "active": {{(active ? "true" : "false")}}, "fields": {{fields}} }""";

    [Fact]
    public void Features_load_in_configuration_order_with_their_fields_and_renderers_keep_the_listed_order()
    {
        Engine engine = ContentWith(
            ("pipeline", """{ "renderers": [ "main", "second" ] }"""),
            ("main", Features(Entry(Feature, "First", fields: """{ "settings": { "strength": 0.25, "names": [ "a", "b" ] } }"""), Entry(Feature, "Second"))),
            ("second", Features()));

        List<Renderer> renderers = RendererConfigurationLoader.Load(engine).Renderers;

        Assert.Equal(["main", "second"], renderers.Select(r => r.Name));
        Assert.Equal(["First", "Second"], renderers[0].Features.Select(f => f.Name));
        var first = (ConfiguredFeature)renderers[0].Features[0];
        Assert.Equal(0.25f, first.settings.strength);
        Assert.Equal(["a", "b"], first.settings.names);
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// Each row fails for a different reason, and the expected text tells them apart. The `1 suffix
    /// is the runtime's name for a type with one type parameter.
    /// </summary>
    [Theory]
    [InlineData("Mirvo.Engine.Tests.Rendering.NoSuchFeature", "is not a known type")]
    [InlineData("Mirvo.Engine.Rendering.Material", "is not a renderer feature")]
    [InlineData("Mirvo.Engine.Tests.Rendering.AbstractFeature", "is abstract")]
    [InlineData("Mirvo.Engine.Tests.Rendering.GenericFeature`1", "is generic")]
    [InlineData("Mirvo.Engine.Tests.Rendering.NoDefaultConstructorFeature", "no public parameterless constructor")]
    [InlineData("Mirvo.Engine.Tests.Rendering.ThrowingConstructorFeature", "cannot be made")]
    public void A_feature_that_cannot_be_made_is_skipped_with_one_warning_and_the_rest_load(string type, string reason)
    {
        // The bad entry comes first, so a loader that stopped at it would lose Good as well.
        Engine engine = ContentWith(
            ("pipeline", """{ "renderers": [ "main" ] }"""),
            ("main", Features(Entry(type, "Bad"), Entry(Feature, "Good"))));

        List<Renderer> renderers = RendererConfigurationLoader.Load(engine).Renderers;

        Assert.Equal(["Good"], renderers[0].Features.Select(f => f.Name));
        LogEntry warning = Assert.Single(_log.Entries);
        Assert.Equal(LogKind.Warning, warning.Kind);
        Assert.Contains(reason, warning.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null row writes no pipeline file at all; the other two give JSON that breaks off and JSON
    /// whose root is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData(null, "renderers/pipeline.json is missing")]
    [InlineData("{ \"renderers\": ", "renderers/pipeline.json cannot be read")]
    [InlineData("[ \"main\" ]", "expected { \"renderers\"")]
    public void A_missing_or_bad_pipeline_file_is_one_warning_and_leaves_the_empty_default_renderer(string? pipelineJson, string message)
    {
        Engine engine = pipelineJson is null ? ContentWith() : ContentWith(("pipeline", pipelineJson));
        using var pipeline = new CameraPipeline(engine, new RecordingDevice());
        // Drops whatever building the pipeline may have logged, so that the single message
        // asserted below comes from LoadRenderers.
        _log.Clear();

        pipeline.LoadRenderers();

        Renderer only = Assert.Single(pipeline.Renderers);
        Assert.Empty(only.Features);
        Assert.Contains(message, Assert.Single(_log.Texts), StringComparison.Ordinal);
    }

    /// <summary>
    /// The entry text is pasted straight after the renderers array, hence its leading comma.
    /// Numbers are moved to the nearer bound (3 becomes 2, 0 becomes 0.1), while text that is no
    /// number gives 1, the same as leaving the setting out.
    /// </summary>
    [Theory]
    [InlineData("", 1f, null)]
    [InlineData(", \"renderScale\": 0.5", 0.5f, null)]
    [InlineData(", \"renderScale\": 3", 2f, "renderScale 3 is outside 0.1 to 2; it is 2")]
    [InlineData(", \"renderScale\": 0", 0.1f, "renderScale 0 is outside 0.1 to 2; it is 0.1")]
    [InlineData(", \"renderScale\": \"half\"", 1f, "renderScale \"half\" is not a number; it is 1")]
    public void The_pipeline_file_gives_the_render_scale_within_its_range(string entry, float scale, string? warning)
    {
        Engine engine = ContentWith(("pipeline", $$"""{ "renderers": [ "main" ]{{entry}} }"""), ("main", Features()));
        using var pipeline = new CameraPipeline(engine, new RecordingDevice());
        _log.Clear();

        pipeline.LoadRenderers();

        Assert.Equal(scale, pipeline.RenderScale);
        Assert.Equal(scale, engine.Rendering.RenderScale);
        Assert.Equal(warning is null ? [] : [$"renderers/pipeline.json: {warning}."], _log.Texts);
    }

    [Fact]
    public void A_missing_renderer_file_keeps_its_index_so_later_renderers_stay_where_they_are_listed()
    {
        // Here gone has no file and ../escape points outside the renderers folder. Each still
        // takes its place as an empty renderer, so kept stays at index 2; cameras choose renderers
        // by index, and dropping an entry would shift them to the wrong one.
        Engine engine = ContentWith(
            ("pipeline", """{ "renderers": [ "gone", "../escape", "kept" ] }"""),
            ("kept", Features(Entry(Feature, "Kept"))));

        List<Renderer> renderers = RendererConfigurationLoader.Load(engine).Renderers;

        Assert.Equal(3, renderers.Count);
        Assert.Empty(renderers[0].Features);
        Assert.Empty(renderers[1].Features);
        Assert.Equal("Kept", renderers[2].Features[0].Name);
        Assert.Equal(2, _log.Entries.Count);
    }

    [Fact]
    public void An_inactive_feature_is_neither_created_nor_asked_and_a_rebuild_creates_the_active_ones_again()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        Engine engine = ContentWith(
            ("pipeline", """{ "renderers": [ "main" ] }"""),
            ("main", Features(Entry(Feature, "On"), Entry(Feature, "Off", active: false))));
        scene.Pipeline.SetRenderers(RendererConfigurationLoader.Load(engine).Renderers);
        var on = (ConfiguredFeature)scene.Pipeline.Renderers[0].Features[0];
        var off = (ConfiguredFeature)scene.Pipeline.Renderers[0].Features[1];

        scene.RenderFrame();
        // Saved before the rebuild, because the feature is created again then and on.Pass is
        // expected to be a new object afterwards.
        RenderPass firstPass = on.Pass!;
        scene.Pipeline.Rebuild();
        scene.RenderFrame();

        Assert.Equal(2, on.Creations);
        // One camera over two frames makes two requests, and the rebuild itself adds none.
        Assert.Equal(2, on.Asked);
        Assert.NotSame(firstPass, on.Pass);
        Assert.Equal(1, scene.CameraSteps().Count(s => s == "Cam: On"));
        Assert.Equal((0, 0), (off.Creations, off.Asked));
    }

    [Fact]
    public void The_renderer_index_picks_the_configuration_and_out_of_range_uses_renderer_0_with_one_warning()
    {
        using var scene = new RecordingScene();
        Camera picked = scene.AddCamera("Picked", new Vector3(0, 0, -5));
        picked.SceneObject.AddComponent<CameraPipelineData>().RendererIndex = 1;
        Camera outOfRange = scene.AddCamera("OutOfRange", new Vector3(0, 0, -5), depth: 1);
        outOfRange.SceneObject.AddComponent<CameraPipelineData>().RendererIndex = 7;
        // With two renderers the highest valid index is 1, so 7 falls back to index 0. The feature
        // names differ so that the recorded step shows which renderer ran.
        var renderers = new List<Renderer> { new("zero"), new("one") };
        renderers[0].AddFeature(new ConfiguredFeature { Name = "Zero" });
        renderers[1].AddFeature(new ConfiguredFeature { Name = "One" });
        scene.Pipeline.SetRenderers(renderers);

        scene.RenderFrame();
        scene.RenderFrame();

        Assert.Contains("Picked: One", scene.CameraSteps());
        Assert.Contains("OutOfRange: Zero", scene.CameraSteps());
        Assert.Single(scene.Log.Texts, t => t.Contains("renderer 7", StringComparison.Ordinal));
    }

    [Fact]
    public void A_feature_failing_to_add_passes_is_reported_once_and_the_others_still_run()
    {
        using var scene = new RecordingScene();
        scene.AddCamera("Cam", new Vector3(0, 0, -5));
        var renderer = new Renderer("main");
        renderer.AddFeature(new ConfiguredFeature { Name = "NeverCreated", IsActive = false });
        renderer.AddFeature(new ThrowingAddFeature { Name = "Throws" });
        renderer.AddFeature(new ConfiguredFeature { Name = "Runs" });
        scene.Pipeline.SetRenderers([renderer]);

        scene.RenderFrame();
        // The second frame gives the failure a chance to be logged again.
        scene.RenderFrame();

        Assert.Single(scene.Log.Texts, t => t.Contains("'Throws' failed to add its passes", StringComparison.Ordinal));
        Assert.Contains("Cam: Runs", scene.CameraSteps());
    }

    private sealed class ThrowingAddFeature : RendererFeature
    {
        public override void Create(RenderWorld world)
        {
        }

        public override void AddPasses(Renderer renderer, in CameraFrame frame) => throw new InvalidOperationException("no passes today");
    }
}
