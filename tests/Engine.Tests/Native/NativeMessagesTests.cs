/*
 * Checks the queue that brings native messages to components: Send stores an object name, a method
 * name and a text, and the next frame calls that method on the active scene object of that name. A
 * message that finds no object or no method ends as a warning in the log.
 */
using Mirvo.Engine.Logging;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Native;

public sealed class NativeMessagesTests
{
    private sealed class Receiver : Component
    {
        public List<string> Got = [];
        public void Answer(string text) => Got.Add(text);
    }

    [Fact]
    public void Messages_are_queued_and_delivered_next_frame_to_the_active_object_of_that_name()
    {
        var host = new HeadlessEngine();
        // Created first under the same name, so a lookup that took the first match without
        // checking for activity would fail.
        var inactive = new SceneObject("Callback", host.Engine);
        var inactiveReceiver = inactive.AddComponent<Receiver>();
        inactive.SetActive(false);
        var receiver = new SceneObject("Callback", host.Engine).AddComponent<Receiver>();

        host.Engine.NativeMessages.Send("Callback", "Answer", "one");
        // Null text reaches the receiver as empty text.
        host.Engine.NativeMessages.Send("Callback", "Answer", null);
        Assert.Empty(receiver.Got);
        host.Run();

        Assert.Equal(["one", ""], receiver.Got);
        Assert.Empty(inactiveReceiver.Got);
    }

    [Theory]
    [InlineData("Nobody", "Answer")]
    [InlineData("Callback", "NoSuchMethod")]
    public void An_undeliverable_message_is_a_warning(string target, string method)
    {
        var host = new HeadlessEngine();
        new SceneObject("Callback", host.Engine).AddComponent<Receiver>();

        host.Engine.NativeMessages.Send(target, method, "x");
        host.Run();

        Assert.Single(host.Log.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains(method));
    }
}
