using System.Runtime.CompilerServices;

namespace Mirvo.Engine.Assets;

/// <summary>A pending bundle open; await it for the <see cref="Bundle"/>.</summary>
public sealed class BundleOpenRequest(Task<Bundle> task)
{
    /// <summary>The open, as a task.</summary>
    public Task<Bundle> Task { get; } = task;

    public TaskAwaiter<Bundle> GetAwaiter() => Task.GetAwaiter();
}
