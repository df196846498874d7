/*
 * Races four threads through the command list pool and checks that the outstanding count each
 * thread reads after its own balanced gets and releases is zero.
 */
using Mirvo.Engine.Rendering;

namespace Mirvo.Engine.Tests.Rendering;

public sealed class CommandListPoolTests
{
    [Fact]
    public void Threads_taking_and_returning_lists_at_once_each_end_with_none_outstanding()
    {
        const int threadCount = 4, rounds = 200_000;
        int[] leftOut = new int[threadCount];
        using var start = new Barrier(threadCount);
        var threads = new Thread[threadCount];
        for (int t = 0; t < threadCount; t++)
        {
            int index = t;
            threads[t] = new Thread(() =>
            {
                start.SignalAndWait();
                for (int i = 0; i < rounds; i++)
                    CommandListPool.Release(CommandListPool.Get("Race"));
                // Read on the worker itself, perhaps while other threads still hold a list, so
                // zero here needs a count that their lists do not enter.
                leftOut[index] = CommandListPool.Outstanding;
            });
            threads[t].Start();
        }
        foreach (Thread thread in threads)
            thread.Join();

        Assert.Equal(new int[threadCount], leftOut);
    }
}
