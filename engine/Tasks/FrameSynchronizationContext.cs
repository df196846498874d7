using System.Collections.Concurrent;

namespace Mirvo.Engine.Tasks;

/// <summary>
/// The main thread's synchronisation context: continuations posted to it, from any thread, run in
/// the task phase of the next frame, on the main thread.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly Engine _engine;

    internal FrameSynchronizationContext(Engine engine) => _engine = engine;

    /// <summary>Number of continuations waiting for the next task phase.</summary>
    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Synchronous sends to the main thread would deadlock a frame; post instead.");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the continuations queued before this call; those they queue run next frame, so a chain
    /// of awaits advances one step per frame and cannot starve the frame.
    /// </summary>
    internal void Pump()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                _engine.Log.WriteException(e);
            }
        }
    }
}
