/*
 * Checks how a scene file becomes objects, and how faults in it are reported. Sample has fields of
 * many kinds, and the tests load short JSON scenes, mostly through SceneFiles, then look at the
 * fields, the log and the scene's IsComplete. Two levels of fault are told apart: a bad entry
 * gives one warning and leaves the scene complete, while a scene or include that cannot be read
 * gives an error and leaves it incomplete.
 */
using System.Numerics;
using Mirvo.Engine.Gui;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Scene;

public enum Mood { Calm, Angry }

/// <summary>
/// A plain class inside a component: the loader fills it from a nested JSON object, and copying a
/// component gives the copy its own instance.
/// </summary>
public sealed class Settings
{
    public float Strength = 1f;
    public List<int> Levels = [];
}

public sealed class Sample : Component
{
    public int Count;
    public string? Label;
    public Mood Mood;
    public Color Tint;
    public Vector3 Offset;
    /// <summary>
    /// A number does not fit here: 65 in a file is reported as a bad entry, not read as a letter.
    /// </summary>
    public char Initial;
    public Settings Settings = new();
    public SceneObject? Target;
    public Transform? Anchor;
    /// <summary>
    /// The file gives only the object's path; the loader finds the component of this type on that
    /// object.
    /// </summary>
    public TextLabel? TargetLabel;
    [FormerName("legacyTotal")] public int Total;
    public ComponentEvent Changed = new();
#pragma warning disable CS0649 // set by the scene file
    [SceneField] private SceneObject? _hidden;
#pragma warning restore CS0649
    public bool SawFieldsOnCreate;

    public SceneObject? Hidden => _hidden;

    public void Touch() { }
    /// <summary>
    /// Takes an argument, so it cannot be wired to Changed; a file that tries gets a warning naming
    /// it.
    /// </summary>
    public void Take(int value) => Count = value;

    /// <summary>
    /// Notes at creation whether the first test's values, 7 and a Target, were already there; a
    /// check after loading could not tell.
    /// </summary>
    protected override void OnCreated() => SawFieldsOnCreate = Count == 7 && Target is not null;
}

public sealed class SceneLoaderTests
{
    [Fact]
    public void Fields_values_and_references_are_set_before_creation()
    {
        // Root's component refers to Child and Other, which the file lists further on, so
        // references can only be filled once those objects exist, and still before creation.
        var host = SceneFiles.Load("""
        { "objects": [
          { "name": "Root", "position": [1, 2, 3], "layer": 5,
            "components": [ { "type": "Sample", "fields": {
              "Count": 7, "Label": "当前", "Mood": "Angry", "Tint": "#FF000080", "Offset": [0, 1, 0],
              "Settings": { "Strength": 0.5, "Levels": [1, 2] },
              "Target": "Root/Child", "TargetLabel": "Root/Child", "_hidden": "Other" } } ],
            "children": [ { "name": "Child", "active": false,
              "components": [ { "type": "Mirvo.Engine.Gui.TextLabel", "fields": { "Text": "hi", "Rect": { "Left": [0, 1], "Top": [1, -6], "Right": [0.5, 3], "Bottom": [1, -2] } } } ] } ] },
          { "name": "Other" }
        ] }
        """);

        var root = host.Engine.ActiveScene.Roots[0];
        var sample = root.GetComponent<Sample>()!;
        Assert.True(sample.SawFieldsOnCreate);
        Assert.Equal("当前", sample.Label);
        Assert.Equal(Mood.Angry, sample.Mood);
        // The colour is written as red, green, blue and alpha in hex: FF gives 1 and the last
        // pair, 80, is 128 out of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), sample.Tint);
        Assert.Equal(new Vector3(0, 1, 0), sample.Offset);
        Assert.Equal(0.5f, sample.Settings.Strength);
        Assert.Equal([1, 2], sample.Settings.Levels);
        Assert.Equal("Child", sample.Target!.Name);
        Assert.False(sample.Target.ActiveSelf);
        Assert.Equal("hi", sample.TargetLabel!.Text);
        // Each edge is a fraction of the screen plus an offset. Left is 0 + 1 = 1 and right 640 +
        // 3 = 643, so the width is 642; top is 720 - 6 = 714 and bottom 720 - 2 = 718, so the
        // height is 4.
        Assert.Equal(new Rect(1, 714, 642, 4), sample.TargetLabel.Rect.Resolve(1280, 720));
        Assert.Equal("Other", sample.Hidden!.Name);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(5, root.Layer);
        Assert.DoesNotContain(host.Log.Entries, e => e.Kind != LogKind.Plain);
    }

    [Fact]
    public void A_reference_reaches_an_object_the_file_keeps_across_loads()
    {
        var host = SceneFiles.Load("""
        { "objects": [
          { "name": "A", "components": [ { "type": "Sample", "fields": { "Target": "Keeper/Child" } } ] },
          { "name": "Keeper", "keepAcrossLoads": true, "children": [ { "name": "Child" } ] }
        ] }
        """);

        // Keeper is marked to outlive the scene, so the path lookup has to take in kept objects
        // too.
        Assert.Equal("Child", host.Engine.ActiveScene.Roots[0].GetComponent<Sample>()!.Target?.Name);
        Assert.Empty(host.Log.Entries);
    }

    /// <summary>
    /// Each row holds one fault and a piece of text that the warning must contain, so that the log
    /// leads back to the entry at fault.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchType" } ] } ] }""", "NoSuchType")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "fields": { "Nope": 1 } } ] } ] }""", "Nope")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "fields": { "Count": "many" } } ] } ] }""", "Count")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "fields": { "Mood": "Sleepy" } } ] } ] }""", "Mood")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "fields": { "Target": "Missing/Path" } } ] } ] }""", "Missing/Path")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "fields": { "Initial": 65 } } ] } ] }""", "Initial")]
    [InlineData("""{ "objects": [ { "name": "A", "rotation": [0, 0, 0, 0] } ] }""", "rotation")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "fields": { "Changed": 5 } } ] } ] }""", "Changed")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "fields": { "Changed": [ { "object": "A" } ] } } ] } ] }""", "method")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "fields": { "Changed": [ { "object": "A", "component": "Sample", "method": "Nothing" } ] } } ] } ] }""", "Nothing")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "fields": { "Changed": [ { "object": "A", "component": "Sample", "method": "Take" } ] } } ] } ] }""", "Take")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "fields": { "Changed": [ { "object": "A", "component": "NoSuchType", "method": "Touch" } ] } } ] } ] }""", "NoSuchType")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "fields": { "Changed": [ { "object": "Gone", "component": "Sample", "method": "Touch" } ] } } ] } ] }""", "Gone")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "fields": { "Changed": [ { "object": "B", "component": "Sample", "method": "Touch" } ] } } ] }, { "name": "B" } ] }""", "'B' has no Sample")]
    public void A_bad_entry_is_one_warning_and_the_rest_loads(string json, string named)
    {
        var host = SceneFiles.Load(json);

        // Fails on a second warning as well, so one fault must not be reported twice.
        var warning = Assert.Single(host.Log.Entries, e => e.Kind == LogKind.Warning);
        Assert.Contains(named, warning.Text);
        Assert.Equal("A", host.Engine.ActiveScene.Roots[0].Name);
        // A bad entry is skipped, but the scene still counts as complete.
        Assert.True(host.Engine.ActiveScene.IsComplete);
    }

    [Fact]
    public void A_transform_field_gets_the_transform_of_the_object_at_the_path()
    {
        var host = SceneFiles.Load("""
        { "objects": [ { "name": "A", "components": [ { "type": "Sample", "fields": { "Anchor": "A/B" } } ], "children": [ { "name": "B" } ] } ] }
        """);

        SceneObject a = host.Engine.ActiveScene.Roots[0];
        Assert.Same(a.Transform.Children[0], a.GetComponent<Sample>()!.Anchor);
        Assert.Empty(host.Log.Entries);
    }

    /// <summary>
    /// The last two rows swap the order of the names: the current name wins in both, so it is not
    /// simply the last one read that counts.
    /// </summary>
    [Theory]
    [InlineData("""{ "legacyTotal": 3 }""", 3)]
    [InlineData("""{ "legacyTotal": 3, "Total": 4 }""", 4)]
    [InlineData("""{ "Total": 4, "legacyTotal": 3 }""", 4)]
    public void A_field_reads_data_under_its_former_name_unless_its_current_name_is_there(string fields, int expected)
    {
        var host = SceneFiles.Load($$"""{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "fields": {{fields}} } ] } ] }""");

        Assert.Equal(expected, host.Engine.ActiveScene.Roots[0].GetComponent<Sample>()!.Total);
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void A_hidden_object_and_what_lies_under_it_are_not_found_by_name_or_path()
    {
        var host = SceneFiles.Prepare("""
        { "objects": [ { "name": "A", "components": [ { "type": "Sample", "fields": { "Target": "Helper/Part" } } ] } ] }
        """);
        var helper = new SceneObject("Helper", host.Engine) { Flags = SceneObjectFlags.HiddenAndNeverSaved };
        // Part has no flags of its own; it is hidden only through its parent.
        new SceneObject("Part", host.Engine).Transform.SetParent(helper.Transform);
        // Without this the load below would destroy the helper, and the lookups would fail for the
        // wrong reason.
        helper.KeepAcrossLoads();

        host.Engine.LoadScene(SceneFiles.Name);

        Assert.Contains("Helper/Part", Assert.Single(host.Log.Entries, e => e.Kind == LogKind.Warning).Text);
        Assert.Null(host.Engine.FindObject("Helper"));
        Assert.Null(host.Engine.FindObject("Part"));
        // Removes the hiding but leaves NeverSaved on. Both objects can then be found, which shows
        // that hiding is what shut them out.
        helper.Flags = SceneObjectFlags.NeverSaved;
        Assert.Same(helper, host.Engine.FindObject("Helper"));
        Assert.Equal("Part", host.Engine.FindObject("Part")?.Name);
    }

    /// <summary>
    /// The first text is not JSON at all; the second is valid JSON but has no list of objects.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "things": [] }""")]
    public void An_unreadable_scene_is_one_error_and_an_empty_scene(string json)
    {
        var host = SceneFiles.Load(json);

        Assert.Single(host.Log.Entries, e => e.Kind == LogKind.Error);
        Assert.Empty(host.Engine.ActiveScene.Roots);
        Assert.False(host.Engine.ActiveScene.IsComplete);
    }

    [Fact]
    public void An_include_whose_name_is_no_path_is_an_error_and_the_rest_loads()
    {
        // The raw string keeps the backslash, so it is the JSON reader that turns the escape into
        // a null character, which no path can hold.
        var host = SceneFiles.Load("""{ "include": [ "bad\u0000name" ], "objects": [ { "name": "A" } ] }""");

        Assert.Single(host.Log.Entries, e => e.Kind == LogKind.Error);
        Assert.Equal("A", host.Engine.ActiveScene.Roots[0].Name);
        // The objects of the file itself are there, but the failed include still marks the scene
        // as incomplete.
        Assert.False(host.Engine.ActiveScene.IsComplete);
    }

    [Fact]
    public void A_missing_scene_or_a_path_outside_the_content_is_an_error()
    {
        var host = new HeadlessEngine(Directory.CreateTempSubdirectory().FullName);
        // Climbs out of the content folder, so it must be refused with an error, as a scene that
        // does not exist is.
        Assert.False(host.Engine.LoadScene("../../etc/passwd").IsComplete);
        Assert.False(host.Engine.LoadScene("absent").IsComplete);

        Assert.Equal(2, host.Log.Entries.Count(e => e.Kind == LogKind.Error));
    }
}
