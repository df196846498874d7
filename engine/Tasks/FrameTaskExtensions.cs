using Mirvo.Engine.Logging;

namespace Mirvo.Engine.Tasks;

/// <summary>Starting frame-loop tasks without awaiting them.</summary>
public static class FrameTaskExtensions
{
    /// <summary>
    /// Lets <paramref name="task"/> run on without a caller waiting for it. A failure is written to
    /// the engine log as an exception entry at the moment the task fails (on the main thread when the
    /// task was started there), so nothing fails silently and nothing waits for a finaliser.
    /// <para>A cancelled task is written the same way: for a chain that nobody awaits, being
    /// cancelled is as final as failing.</para>
    /// </summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompletedSuccessfully)
            return;
        Observe(task, EngineLog.Current);
    }

    // async void on purpose: the await resumes in the caller's context (the frame's, on the main
    // thread), so the entry reaches the log's main-thread listeners such as the on-screen console.
    private static async void Observe(Task task, EngineLog log)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            log.WriteException(e);
        }
    }
}
