/*
 * Checks how a ComponentEvent keeps and calls its listeners, whether a scene file wired them or
 * code added them. Chime components act as the event's owner and as its targets, and write what
 * they hear to one static list. Each test therefore clears that list just before raising the
 * event, then compares its whole content.
 */
using Mirvo.Engine.Logging;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Scene;

public sealed class Chime : Component
{
    public static readonly List<string> Heard = [];

    public ComponentEvent Rung = new();

    public void Ding() => Heard.Add(Name + ".ding");
    public void Dong() => Heard.Add(Name + ".dong");
    public void Break() => throw new InvalidOperationException("cracked");
}

public sealed class ComponentEventTests
{
    [Fact]
    public void Listeners_wired_in_the_scene_run_in_file_order_past_a_throwing_or_destroyed_one()
    {
        var host = SceneFiles.Load("""
        { "objects": [
          { "name": "Bell", "components": [ { "type": "Chime", "fields": { "Rung": [
              { "object": "Tower/Left", "component": "Chime", "method": "Ding" },
              { "object": "Tower/Left", "component": "Chime", "method": "Break" },
              { "object": "Gone", "component": "Chime", "method": "Ding" },
              { "object": "Tower/Right", "component": "Chime", "method": "Dong" } ] } } ] },
          { "name": "Tower", "children": [
            { "name": "Left", "components": [ { "type": "Chime" } ] },
            { "name": "Right", "components": [ { "type": "Chime" } ] } ] },
          { "name": "Gone", "components": [ { "type": "Chime" } ] }
        ] }
        """);
        var bell = host.Engine.FindObject("Bell")!.GetComponent<Chime>()!;
        bell.Rung.Add(() => Chime.Heard.Add("code"));
        // Destroyed after the wiring, so the event still holds a listener whose target is gone;
        // Raise has to pass over it without a log entry.
        SceneObject.DestroyNow(host.Engine.FindObject("Gone")!);
        Chime.Heard.Clear();

        bell.Rung.Raise();

        // Break adds nothing and Gone is passed over; the code listener comes last because it was
        // added after the four from the file.
        Assert.Equal(["Left.ding", "Right.dong", "code"], Chime.Heard);
        LogEntry failure = Assert.Single(host.Log.Entries);
        Assert.Equal(LogKind.Exception, failure.Kind);
        Assert.Contains("cracked", failure.Text);
    }

    [Fact]
    public void Remove_takes_the_last_registration_of_a_listener_wired_or_added()
    {
        var host = new HeadlessEngine();
        var chime = new SceneObject("C", host.Engine).AddComponent<Chime>();
        var events = new ComponentEvent();
        events.Add(chime.Ding);
        events.Add(chime.Dong);
        events.Add(chime.Ding);
        // Ding, Dong, Ding loses its last Ding and becomes Ding, Dong; taking the first would
        // leave Dong, Ding.
        events.Remove(chime.Ding);
        // This lambda was never added, so Remove must leave the list alone.
        events.Remove(() => { });
        Chime.Heard.Clear();

        events.Raise();

        Assert.Equal(2, events.Count);
        Assert.Equal(["C.ding", "C.dong"], Chime.Heard);
    }
}
