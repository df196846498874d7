/*
 * Checks that an exception thrown by a MessageLogged listener stays inside EngineLog: the call to
 * Warning returns normally, and the sink gets the warning first and the listener's exception as a
 * second entry.
 */
using Mirvo.Engine.Logging;

namespace Mirvo.Engine.Tests.Logging;

public sealed class EngineLogTests
{
    [Fact]
    public void A_throwing_listener_does_not_fail_the_writer_and_its_failure_reaches_the_sinks()
    {
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        log.MessageLogged += (_, _, _) => throw new InvalidOperationException("listener broke");

        log.Warning("first");

        Assert.Equal([LogKind.Warning, LogKind.Exception], sink.Entries.Select(e => e.Kind));
        Assert.Equal("first", sink.Entries[0].Text);
        Assert.Contains("listener broke", sink.Entries[1].Text);
    }
}
