/*
 * Checks that adding a component first adds what its RequiresComponent attribute names, both
 * through AddComponent and when a scene file is loaded. The small component types set up the
 * cases: a chain, a derived type that meets a requirement, a loop, and a required type that cannot
 * be made. The tests mostly read the object's Components list, whose order shows what was added
 * first.
 */
using Mirvo.Engine.Logging;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Scene;

public class Helper : Component
{
    public int Level;
}

public sealed class BetterHelper : Helper;

[RequiresComponent(typeof(Helper))]
public sealed class Needy : Component
{
    public bool FoundHelperOnCreate { get; private set; }

    /// <summary>
    /// Looks for the helper inside the creation call, since a check made afterwards could not tell
    /// whether it was there in time.
    /// </summary>
    protected override void OnCreated() => FoundHelperOnCreate = SceneObject.GetComponent<Helper>() is not null;
}

[RequiresComponent(typeof(Needy))]
public sealed class NeedsNeedy : Component;

[RequiresComponent(typeof(LoopB))]
public sealed class LoopA : Component;

[RequiresComponent(typeof(LoopA))]
public sealed class LoopB : Component;

[RequiresComponent(typeof(Component))]
public sealed class NeedsTheImpossible : Component;

public sealed class ComponentRequirementTests
{
    private readonly HeadlessEngine _host = new();

    [Fact]
    public void A_required_component_is_added_first_so_the_requiring_one_finds_it_when_created()
    {
        var obj = new SceneObject("A", _host.Engine);

        var needy = obj.AddComponent<NeedsNeedy>();

        // NeedsNeedy asks for Needy, which asks for Helper, so the deepest requirement goes in
        // first and the component asked for last.
        Assert.Equal([typeof(Helper), typeof(Needy), typeof(NeedsNeedy)], obj.Components.Select(c => c.GetType()));
        Assert.True(obj.GetComponent<Needy>()!.FoundHelperOnCreate);
        Assert.Same(needy, obj.Components[^1]);
    }

    [Fact]
    public void A_requirement_the_object_meets_already_or_that_loops_adds_nothing_more()
    {
        var obj = new SceneObject("A", _host.Engine);
        obj.AddComponent<BetterHelper>();
        obj.AddComponent(typeof(Needy));
        obj.AddComponent<LoopA>();

        // BetterHelper is a Helper, so Needy brings in no plain one. LoopA brings in LoopB first,
        // and LoopB's own need for LoopA does not add a second LoopA.
        Assert.Equal([typeof(BetterHelper), typeof(Needy), typeof(LoopB), typeof(LoopA)], obj.Components.Select(c => c.GetType()));
    }

    [Fact]
    public void A_requirement_that_cannot_be_made_is_one_warning_and_the_component_is_added()
    {
        var obj = new SceneObject("A", _host.Engine);

        obj.AddComponent<NeedsTheImpossible>();

        Assert.IsType<NeedsTheImpossible>(Assert.Single(obj.Components));
        Assert.Contains("NeedsTheImpossible requires a Component", Assert.Single(_host.Log.Entries, e => e.Kind == LogKind.Warning).Text);
    }

    /// <summary>
    /// Both orders count: with Needy listed first, its requirement calls for a Helper before the
    /// file's own Helper entry, and that entry must still end up as the one Helper, with Level 3.
    /// </summary>
    [Theory]
    [InlineData("""[ { "type": "Needy" }, { "type": "Helper", "fields": { "Level": 3 } } ]""")]
    [InlineData("""[ { "type": "Helper", "fields": { "Level": 3 } }, { "type": "Needy" } ]""")]
    public void A_scene_file_that_lists_the_required_component_too_gets_it_once_with_its_fields(string components)
    {
        var host = SceneFiles.Load($$"""{ "objects": [ { "name": "A", "components": {{components}} } ] }""");

        SceneObject obj = host.Engine.ActiveScene.Roots[0];
        var helper = Assert.IsType<Helper>(Assert.Single(obj.Components, c => c is Helper));
        Assert.Equal(3, helper.Level);
        Assert.Single(obj.Components, c => c is Needy);
        Assert.Empty(host.Log.Entries);
    }
}
