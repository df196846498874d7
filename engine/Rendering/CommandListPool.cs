namespace Mirvo.Engine.Rendering;

/// <summary>Process-wide pool of command lists, so passes record every frame without allocating.</summary>
public static class CommandListPool
{
    private static readonly Stack<CommandList> Free = new();
    private static readonly Lock Gate = new();

    [ThreadStatic]
    private static int _outstanding;

    /// <summary>
    /// Lists taken on this thread and not yet returned. Counted per thread because the pool is shared
    /// by every engine in the process and each engine renders on its own thread; the pipeline checks
    /// that a camera gives back every list it took.
    /// </summary>
    public static int Outstanding => _outstanding;

    /// <summary>An empty list named <paramref name="name"/>.</summary>
    public static CommandList Get(string name = "")
    {
        CommandList? list;
        lock (Gate)
            Free.TryPop(out list);
        list ??= new CommandList(name);
        list.Name = name;
        list.Pooled = false;
        list.OnLoan = true;
        _outstanding++;
        return list;
    }

    /// <summary>Gives a list back; it is cleared. Releasing the same list twice keeps it once.</summary>
    public static void Release(CommandList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        lock (Gate)
        {
            if (list.Pooled)
                return;
            // Before the push: once pooled, another thread may take the list and mark it on loan again.
            if (list.OnLoan)
            {
                list.OnLoan = false;
                _outstanding--;
            }
            list.Pooled = true;
            Free.Push(list);
        }
    }
}
