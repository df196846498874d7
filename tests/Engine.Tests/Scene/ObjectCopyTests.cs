/*
 * Checks what SceneObject.Copy takes from a template and what it leaves behind: values,
 * references, switches, children, listeners and volume profiles. Gadget holds members of many
 * kinds and records its creation, enabling and start, so a test sees both what was copied and
 * when. The tests fill a template, copy it, then tell shared objects from the copy's own by
 * identity or by changing one side. The listener test loads its template from a scene file,
 * because only wired listeners are expected to follow a copy.
 */
using System.Numerics;
using Mirvo.Engine.Animation;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;
using Mirvo.Engine.Tests.Volumes;
using Mirvo.Engine.Volumes;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Scene;

public sealed class Gadget : Component
{
    public int Count;
    public SceneObject? Partner;
    public Transform? Anchor;
    public Gadget? Twin;
    public Settings Settings = new();
    public Curve Fade = Curve.Linear(0, 0, 1, 1);
    public int[] Steps = [];
    public List<SceneObject?> Targets = [];
    public ComponentEvent Opened = new();
    public float Speed { get; set; }
#pragma warning disable CS0649 // set by the scene file
    /// <summary>
    /// Private but marked SceneField, so it is copied: the first test puts 5 here and expects 5 in
    /// the copy.
    /// </summary>
    [SceneField] private int _secret;
#pragma warning restore CS0649
    /// <summary>
    /// Not copied, though Runtime can be read and set publicly just like Speed. Speed is an
    /// auto-property, whereas Runtime wraps this unmarked private field; the first test sets 9 and
    /// expects 0 in the copy.
    /// </summary>
    private int _runtime;

    // Read-only to scene data, so a copy starts them afresh.
    public bool SawValuesOnCreate { get; private set; }
    public int Pings { get; private set; }
    public List<string> Calls { get; } = [];

    public int Secret => _secret;
    public int Runtime { get => _runtime; set => _runtime = value; }

    public void Ping() => Pings++;

    protected override void OnCreated()
    {
        // True only if the values were in place before creation. The first test's template gets
        // its values after AddComponent, so only its copy can report true; 7 and a set Partner are
        // what that test fills in.
        SawValuesOnCreate = Count == 7 && Partner is not null;
        Calls.Add("created");
    }

    protected override void OnEnabled() => Calls.Add("enabled");
    protected override void OnStarted() => Calls.Add("started");
}

public sealed class ObjectCopyTests
{
    private readonly HeadlessEngine _host = new();

    [Fact]
    public void A_copy_has_the_template_s_values_with_inner_references_pointing_into_the_copy()
    {
        // Lies outside the crate, so a reference to it must stay as it is, while one to Lid must
        // move to the copied lid.
        var floor = new SceneObject("Floor", _host.Engine);
        var holder = new SceneObject("Holder", _host.Engine);
        var crate = new SceneObject("Crate", _host.Engine) { Layer = 4 };
        crate.Transform.LocalPosition = new Vector3(1, 2, 3);
        crate.Transform.LocalScale = new Vector3(2);
        var lid = new SceneObject("Lid", _host.Engine);
        lid.Transform.SetParent(crate.Transform);
        var lidGadget = lid.AddComponent<Gadget>();
        var gadget = crate.AddComponent<Gadget>();
        gadget.Count = 7;
        gadget.Partner = lid;
        gadget.Anchor = lid.Transform;
        gadget.Twin = lidGadget;
        // One entry inside the template, one outside it and one null, so a single list covers the
        // three outcomes.
        gadget.Targets = [crate, floor, null];
        gadget.Settings.Strength = 3f;
        gadget.Settings.Levels = [1, 2];
        gadget.Steps = [4, 5];
        gadget.Speed = 2f;
        gadget.Runtime = 9;
        // Secret has no setter, so the test goes through reflection to give the field a value
        // other than its default.
        typeof(Gadget).GetField("_secret", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(gadget, 5);
        Material red = _host.Engine.Rendering.FindMaterial("RedBox")!;
        var drawer = crate.AddComponent<MeshDrawer>();
        drawer.Mesh = BuiltinMeshes.Cube;
        drawer.Materials = [red, red];
        drawer.Properties = new DrawProperties();
        drawer.Properties.SetFloat("_Glow", 1f);

        SceneObject copy = crate.Copy(holder.Transform);

        Assert.Same(holder.Transform, copy.Transform.Parent);
        Assert.Equal(("Crate", 4, new Vector3(1, 2, 3), new Vector3(2)), (copy.Name, copy.Layer, copy.Transform.LocalPosition, copy.Transform.LocalScale));
        SceneObject copiedLid = Assert.Single(copy.Transform.Children).Owner;
        Assert.NotSame(lid, copiedLid);
        var copied = copy.GetComponent<Gadget>()!;
        Assert.Same(copiedLid, copied.Partner);
        Assert.Same(copiedLid.Transform, copied.Anchor);
        Assert.Same(copiedLid.GetComponent<Gadget>(), copied.Twin);
        // The crate turns into its copy, the floor stays the same object and null stays null, in
        // the same order.
        Assert.Equal(new[] { copy, floor, null }, copied.Targets);
        Assert.Equal((7, 2f, 5, 0), (copied.Count, copied.Speed, copied.Secret, copied.Runtime));

        // Collections, records and curves are the copy's own; assets are shared.
        Assert.NotSame(gadget.Settings, copied.Settings);
        Assert.NotSame(gadget.Settings.Levels, copied.Settings.Levels);
        Assert.Equal(3f, copied.Settings.Strength);
        Assert.Equal([1, 2], copied.Settings.Levels);
        Assert.NotSame(gadget.Steps, copied.Steps);
        Assert.Equal([4, 5], copied.Steps);
        Assert.NotSame(gadget.Fade, copied.Fade);
        // The default curve runs straight from (0, 0) to (1, 1), so 0.5 at 0.5 shows that the new
        // curve kept its shape.
        Assert.Equal(0.5f, copied.Fade.Evaluate(0.5f), 5);
        var copiedDrawer = copy.GetComponent<MeshDrawer>()!;
        Assert.Same(BuiltinMeshes.Cube, copiedDrawer.Mesh);
        Assert.NotSame(drawer.Materials, copiedDrawer.Materials);
        Assert.All(copiedDrawer.Materials, m => Assert.Same(red, m));
        // Changes the copy alone; the template must still read 1 below, which shows that the two
        // do not share one property set.
        copiedDrawer.Properties!.SetFloat("_Glow", 2f);
        Assert.Equal(1f, drawer.Properties.GetFloat(ShaderIds.Get("_Glow")));

        // The template is untouched, and the copy came up like a new object with its values in place.
        Assert.Same(lid, gadget.Partner);
        Assert.True(copied.SawValuesOnCreate);
        // Both calls came during Copy itself; the start waits for the next frame, as for any new
        // object.
        Assert.Equal(["created", "enabled"], copied.Calls);
        _host.Run();
        Assert.Equal(["created", "enabled", "started"], copied.Calls);
        Assert.Contains(copiedDrawer, _host.Engine.Rendering.Drawers);
        Assert.Empty(_host.Log.Entries);
    }

    [Fact]
    public void Active_flags_and_component_switches_come_from_the_template_and_the_parent_decides_when_it_runs()
    {
        var template = new SceneObject("T", _host.Engine);
        template.AddComponent<Gadget>().Enabled = false;
        var child = new SceneObject("Off", _host.Engine);
        child.Transform.SetParent(template.Transform);
        // Switched off before its Gadget is added, so that component is not created and its Calls
        // list stays empty to the end of the test.
        child.SetActive(false);
        var childGadget = child.AddComponent<Gadget>();
        var parent = new SceneObject("Parent", _host.Engine);
        parent.SetActive(false);

        // The new parent is inactive, so the copy gets its values but no lifecycle call yet.
        SceneObject copy = template.Copy(parent.Transform);
        var copied = copy.GetComponent<Gadget>()!;
        Assert.Empty(copied.Calls);

        parent.SetActive(true);
        Assert.False(copied.Enabled);
        // Creation needs only an active object. The component's own switch was copied as off, so
        // no enabled entry follows.
        Assert.Equal(["created"], copied.Calls);
        SceneObject copiedChild = copy.Transform.Children[0].Owner;
        Assert.False(copiedChild.ActiveSelf);
        Assert.Empty(copiedChild.GetComponent<Gadget>()!.Calls);

        // Now the template itself is off, so the second copy is inactive by its own flag, with no
        // parent involved.
        template.SetActive(false);
        SceneObject inactiveCopy = template.Copy();
        Assert.Null(inactiveCopy.Transform.Parent);
        Assert.Contains(inactiveCopy, _host.Engine.ActiveScene.Roots);
        Assert.False(inactiveCopy.ActiveSelf);
        Assert.Empty(inactiveCopy.GetComponent<Gadget>()!.Calls);
        Assert.Empty(childGadget.Calls);
    }

    [Fact]
    public void Flags_are_copied_and_never_saved_children_are_left_out()
    {
        var template = new SceneObject("T", _host.Engine) { Flags = SceneObjectFlags.Hidden };
        var kept = new SceneObject("Kept", _host.Engine);
        kept.Transform.SetParent(template.Transform);
        // This flag keeps the child out of the copy. Hidden alone, as on the template, does not
        // prevent copying and is passed on.
        var helper = new SceneObject("Helper", _host.Engine) { Flags = SceneObjectFlags.HiddenAndNeverSaved };
        helper.Transform.SetParent(template.Transform);

        SceneObject copy = template.Copy();

        Assert.Equal(SceneObjectFlags.Hidden, copy.Flags);
        Assert.Equal(["Kept"], copy.Transform.Children.Select(c => c.Owner.Name));
    }

    [Fact]
    public void Listeners_wired_in_the_scene_follow_the_copy_and_those_added_by_code_stay_behind()
    {
        // The first listener points at Lid, inside the crate to be copied; the second points at
        // Bell, outside it.
        var host = SceneFiles.Load("""
        { "objects": [
          { "name": "Crate", "components": [ { "type": "Gadget", "fields": { "Opened": [
              { "object": "Crate/Lid", "component": "Gadget", "method": "Ping" },
              { "object": "Bell", "component": "Gadget", "method": "Ping" } ] } } ],
            "children": [ { "name": "Lid", "components": [ { "type": "Gadget" } ] } ] },
          { "name": "Bell", "components": [ { "type": "Gadget" } ] }
        ] }
        """);
        SceneObject crate = host.Engine.FindObject("Crate")!;
        var bell = host.Engine.FindObject("Bell")!.GetComponent<Gadget>()!;
        var lid = crate.Transform.Children[0].Owner.GetComponent<Gadget>()!;
        int byCode = 0;
        crate.GetComponent<Gadget>()!.Opened.Add(() => byCode++);

        SceneObject copy = crate.Copy();
        var copiedLid = copy.Transform.Children[0].Owner.GetComponent<Gadget>()!;
        copy.GetComponent<Gadget>()!.Opened.Raise();

        // One Raise on the copy reaches the copied lid instead of the template's, and Bell as
        // before. The listener added by code was not copied, hence 1, 0, 1, 0.
        Assert.Equal((1, 0, 1, 0), (copiedLid.Pings, lid.Pings, bell.Pings, byCode));
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void A_copied_volume_has_its_own_profile_with_the_same_values_and_bounds()
    {
        var volume = new SceneObject("V", _host.Engine).AddComponent<Volume>();
        volume.Weight = 0.5f;
        TestEffect effect = volume.Profile.Add<TestEffect>();
        effect.strength.Value = 3f;
        effect.strength.Overridden = true;
        effect.blend.Value = 0.75f;

        var copy = volume.SceneObject.Copy().GetComponent<Volume>()!;
        TestEffect copied = copy.Profile.Get<TestEffect>()!;
        // Beyond the parameter's upper bound: it reads back as 1, so the copy kept the bounds,
        // while the template keeps its 0.75.
        copied.blend.Value = 5f;

        Assert.Equal(0.5f, copy.Weight);
        Assert.NotSame(effect, copied);
        Assert.Equal((3f, true), (copied.strength.Value, copied.strength.Overridden));
        Assert.Equal((1f, 0.75f), (copied.blend.Value, effect.blend.Value));
        // The copied volume is registered with the engine next to the template's.
        Assert.Equal(2, _host.Engine.Volumes.Volumes.Count);
    }

    [Fact]
    public void Copying_a_destroyed_object_or_under_a_destroyed_parent_is_refused()
    {
        var template = new SceneObject("T", _host.Engine);
        var parent = new SceneObject("P", _host.Engine);
        // The parent goes first, while the template is still alive, so the first refusal can only
        // be due to the parent.
        SceneObject.DestroyNow(parent);
        Assert.Throws<InvalidOperationException>(() => template.Copy(parent.Transform));
        SceneObject.DestroyNow(template);
        Assert.Throws<InvalidOperationException>(() => template.Copy());
        // The refusal goes to the caller as an exception and must not show up in the log as well.
        Assert.DoesNotContain(_host.Log.Entries, e => e.Kind == LogKind.Exception);
    }
}
