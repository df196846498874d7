/*
 * Checks when a component's lifecycle calls come and in what order, from creation through frames
 * to destruction. A Recorder writes a tagged line for each call into the test's _calls list, with
 * the frame number on start, frame and GUI calls, and runs optional callbacks so that a test can
 * act in the middle of a phase. Tests add recorders, step the headless engine with Run and mostly
 * compare the whole list, so an extra call fails as surely as a missing one.
 */
using Mirvo.Engine;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    private readonly HeadlessEngine _host = new();
    private readonly List<string> _calls = [];

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Null until a test or Add sets it, so it must be assigned before the object becomes
        /// active, or the creation call fails on it.
        /// </summary>
        public List<string> Calls = null!;
        public string Tag = "";
        public Action<Recorder>? OnFrameAction;
        public Action<Recorder>? OnCreatedAction;
        public Action<Recorder>? OnDestroyedAction;

        protected override void OnCreated()
        {
            // Recorded before the callback runs, so whatever the callback sets off is listed after
            // this entry.
            Calls.Add(Tag + ".created");
            OnCreatedAction?.Invoke(this);
        }
        protected override void OnEnabled() => Calls.Add(Tag + ".enabled");
        protected override void OnStarted() => Calls.Add($"{Tag}.started@{Engine.Clock.FrameCount}");
        protected override void OnFrame()
        {
            Calls.Add($"{Tag}.frame@{Engine.Clock.FrameCount}");
            OnFrameAction?.Invoke(this);
        }
        protected override void OnGui() => Calls.Add($"{Tag}.gui@{Engine.Clock.FrameCount}");
        protected override void OnDisabled() => Calls.Add(Tag + ".disabled");
        protected override void OnDestroyed()
        {
            Calls.Add(Tag + ".destroyed");
            OnDestroyedAction?.Invoke(this);
        }
    }

    // The object is switched off while the recorder is set up, so that its own creation calls are recorded too.
    private Recorder Add(SceneObject obj, string tag)
    {
        // Remembers the caller's choice: an object that was inactive stays so, and its recorder
        // stays silent.
        bool active = obj.ActiveSelf;
        obj.SetActive(false);
        var recorder = obj.AddComponent<Recorder>();
        recorder.Calls = _calls;
        recorder.Tag = tag;
        // If the object and its parents are active, this records created and enabled before Add
        // returns.
        obj.SetActive(active);
        return recorder;
    }

    [Fact]
    public void Creation_comes_before_the_first_frame_and_start_before_frame_calls()
    {
        var obj = new SceneObject("a", _host.Engine);
        var inactive = new SceneObject("b", _host.Engine);
        inactive.SetActive(false);
        Add(inactive, "b");
        Add(obj, "a");

        _host.Run(2);

        // The start is recorded once, in frame 1, while frame and GUI calls repeat; b was never
        // switched on and leaves no entry.
        Assert.Equal(["a.created", "a.enabled", "a.started@1", "a.frame@1", "a.gui@1", "a.frame@2", "a.gui@2"], _calls);
    }

    [Fact]
    public void Inactive_objects_get_no_calls_until_activated()
    {
        var parent = new SceneObject("parent", _host.Engine);
        var child = new SceneObject("child", _host.Engine);
        // The child's own switch stays on; having its parent off is enough to hold back its calls.
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        Add(child, "c");

        _host.Run(2);
        Assert.Empty(_calls);

        parent.SetActive(true);
        Assert.Equal(["c.created", "c.enabled"], _calls);
        _host.Run();
        // Run(2) used up frames 1 and 2 while the child was inactive, so its start falls in frame
        // 3.
        Assert.Equal(["c.created", "c.enabled", "c.started@3", "c.frame@3", "c.gui@3"], _calls);
    }

    [Fact]
    public void A_component_activated_mid_frame_starts_next_frame()
    {
        var late = new SceneObject("late", _host.Engine);
        late.SetActive(false);
        Add(late, "late");
        var trigger = new SceneObject("trigger", _host.Engine);
        var t = Add(trigger, "t");
        // Acts only in frame 2, from within t's own frame call, so late wakes while the frame
        // calls are under way.
        t.OnFrameAction = r => { if (r.Engine.Clock.FrameCount == 2) late.SetActive(true); };
        _host.Run(1);
        _calls.Clear();

        _host.Run(2);

        // Created and enabled come at once, inside t's frame call, but late gets no frame or GUI
        // call in frame 2. In frame 3 it starts and then runs ahead of t, although it was switched
        // on later.
        Assert.Equal(
            ["t.frame@2", "late.created", "late.enabled", "t.gui@2", "late.started@3", "late.frame@3", "t.frame@3", "late.gui@3", "t.gui@3"],
            _calls);
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame_children_included()
    {
        var parent = new SceneObject("parent", _host.Engine);
        var child = new SceneObject("child", _host.Engine);
        child.Transform.SetParent(parent.Transform);
        var p = Add(parent, "p");
        Add(child, "c");
        _host.Run();
        _calls.Clear();
        // Only queues the object, so parent and child still get the frame and GUI calls of this
        // frame.
        p.OnFrameAction = r => SceneObject.Destroy(r.SceneObject);

        _host.Run(2);

        // Two frames were run but only frame 2 has entries, as both objects are gone by frame 3.
        // The parent's calls come before the child's, each disabled and then destroyed.
        Assert.Equal(["p.frame@2", "c.frame@2", "p.gui@2", "c.gui@2", "p.disabled", "p.destroyed", "c.disabled", "c.destroyed"], _calls);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.DoesNotContain(parent, _host.Engine.ActiveScene.Roots);
    }

    [Fact]
    public void An_object_destroyed_from_a_destroy_call_does_not_cut_the_outer_destruction_short()
    {
        var parent = new SceneObject("parent", _host.Engine);
        var first = new SceneObject("first", _host.Engine);
        var second = new SceneObject("second", _host.Engine);
        first.Transform.SetParent(parent.Transform);
        second.Transform.SetParent(parent.Transform);
        var other = new SceneObject("other", _host.Engine);
        // Destroys other from inside the destruction of first, which itself runs inside that of
        // parent.
        Add(first, "f").OnDestroyedAction = _ => SceneObject.DestroyNow(other);
        Add(second, "s");
        Add(other, "o");
        _host.Run();
        _calls.Clear();

        SceneObject.DestroyNow(parent);

        // The entries of o fall between those of f and s: the inner destruction runs to its end,
        // then the outer one goes on to second.
        Assert.Equal(["f.disabled", "f.destroyed", "o.disabled", "o.destroyed", "s.disabled", "s.destroyed"], _calls);
        Assert.True(second.IsDestroyed && other.IsDestroyed);
    }

    [Fact]
    public void An_object_switched_off_by_its_creation_call_is_not_enabled()
    {
        var obj = new SceneObject("a", _host.Engine);
        // Switched off until OnCreatedAction is set, because the creation call comes as soon as an
        // active object has the component.
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        r.Calls = _calls;
        r.Tag = "a";
        r.OnCreatedAction = c => c.SceneObject.SetActive(false);

        obj.SetActive(true);
        _host.Run();

        // The switch-off takes effect before the enabling step, so neither an enabled nor a
        // disabled entry follows.
        Assert.Equal(["a.created"], _calls);
        Assert.False(r.IsActive);
    }

    [Fact]
    public void Destroy_queues_the_object_with_its_own_engine_whichever_is_current()
    {
        var obj = new SceneObject("a", _host.Engine);
        var other = new HeadlessEngine();

        SceneObject.Destroy(obj);
        // If Destroy had queued obj with the engine made last, this run would destroy it and the
        // next check would fail.
        other.Run();
        Assert.False(obj.IsDestroyed);
        _host.Run();

        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void A_disabled_component_keeps_its_start_and_resumes_frame_calls_when_enabled_again()
    {
        var r = Add(new SceneObject("a", _host.Engine), "a");
        _host.Run();
        r.Enabled = false;
        _host.Run();
        r.Enabled = true;
        _host.Run();

        Assert.Equal(["a.created", "a.enabled", "a.started@1", "a.frame@1", "a.gui@1", "a.disabled", "a.enabled", "a.frame@3", "a.gui@3"], _calls);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_frame_goes_on()
    {
        var bad = Add(new SceneObject("bad", _host.Engine), "bad");
        // Since bad is added before good, its exception must not stop the frame before good gets
        // its call.
        bad.OnFrameAction = _ => throw new InvalidOperationException("boom");
        var good = Add(new SceneObject("good", _host.Engine), "good");

        _host.Run();

        Assert.Contains("good.frame@1", _calls);
        Assert.Contains(_host.Log.Entries, e => e.Kind == Mirvo.Engine.Logging.LogKind.Exception && e.Text.Contains("boom"));
    }

    [Fact]
    public void Kept_objects_survive_a_scene_load_and_others_are_destroyed()
    {
        // Prepared but not loaded, so that both objects exist before the load under test.
        var host = SceneFiles.Prepare("""{ "objects": [ { "name": "fresh" } ] }""");
        var kept = new SceneObject("kept", host.Engine);
        kept.KeepAcrossLoads();
        var dropped = new SceneObject("dropped", host.Engine);

        host.Engine.LoadScene(SceneFiles.Name);

        Assert.False(kept.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
        Assert.NotNull(host.Engine.FindObject("kept"));
        Assert.NotNull(host.Engine.FindObject("fresh"));
    }
}
