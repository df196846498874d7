/*
 * Checks how Forget reports failed tasks and on which thread awaits resume when the engine's task
 * queue is the synchronization context. The first test starts an async chain under that context,
 * completes what it waits for off the main thread, then runs frames until the chain's failure
 * reaches the log. The second needs neither context nor frames, because its task has failed before
 * Forget sees it.
 */
using Mirvo.Engine.Logging;
using Mirvo.Engine.Tasks;

namespace Mirvo.Engine.Tests.Tasks;

public sealed class FrameTaskTests
{
    [Fact]
    public void Awaits_resume_on_the_main_thread_in_the_task_phase_and_a_forgotten_failure_is_logged_when_it_happens()
    {
        var engine = new Engine(Path.GetTempPath());
        var sink = new MemoryLogSink();
        engine.Log.AddSink(sink);
        var raised = new List<string>();
        engine.Log.MessageLogged += (text, _, kind) => raised.Add($"{kind}: {text}");
        int mainThread = Environment.CurrentManagedThreadId;
        var gate = new TaskCompletionSource();
        var resumedOn = new List<int>();

        async Task Chain()
        {
            // An await captures the context current at that moment, so the chain has to start
            // while engine.Tasks is set.
            await Task.WhenAll(Task.Run(() => { }), gate.Task);
            resumedOn.Add(Environment.CurrentManagedThreadId);
            await Task.Yield();
            resumedOn.Add(Environment.CurrentManagedThreadId);
            throw new InvalidOperationException("chain failed");
        }

        SynchronizationContext.SetSynchronizationContext(engine.Tasks);
        try
        {
            Chain().Forget();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(null);
        }
        // The gate opens on a foreign thread, so a continuation run directly by the completing
        // thread would record an id other than the main thread's.
        var worker = new Thread(() => gate.SetResult());
        worker.Start();
        worker.Join();
        // The thread-pool half of the wait finishes whenever the pool gets to it: run frames until the chain has ended.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The time limit turns a lost continuation into a failed assertion instead of an endless
        // loop.
        while (raised.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            engine.RunFrame(0.016);
            Thread.Sleep(1);
        }

        Assert.Equal([mainThread, mainThread], resumedOn);
        Assert.Equal("Exception: InvalidOperationException: chain failed", Assert.Single(raised));
        Assert.Contains("Chain", sink.Entries.Single().StackTrace);
    }

    [Fact]
    public void Forgetting_a_task_that_already_failed_logs_at_once()
    {
        var engine = new Engine(Path.GetTempPath());
        var sink = new MemoryLogSink();
        engine.Log.AddSink(sink);

        Task.FromException(new IOException("gone")).Forget();
        // A task that succeeded must add no entry, or the Assert.Single below would fail.
        Task.CompletedTask.Forget();

        Assert.Equal("IOException: gone", Assert.Single(sink.Entries).Text);
    }
}
