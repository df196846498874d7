namespace Mirvo.Engine.Rendering;

/// <summary>Process-wide pool of command lists, so passes record every frame without allocating.</summary>
public static class CommandListPool
{
    private static readonly Stack<CommandList> Free = new();
    private static readonly Lock Gate = new();

    /// <summary>An empty list named <paramref name="name"/>.</summary>
    public static CommandList Get(string name = "")
    {
        lock (Gate)
        {
            if (Free.TryPop(out CommandList? list))
            {
                list.Name = name;
                return list;
            }
        }
        return new CommandList(name);
    }

    /// <summary>Gives a list back; it is cleared. Releasing the same list twice keeps it once.</summary>
    public static void Release(CommandList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        lock (Gate)
        {
            if (!Free.Contains(list))
                Free.Push(list);
        }
    }
}
