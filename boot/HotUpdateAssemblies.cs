using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Mirvo.Boot;

/// <summary>
/// The table of loaded hot-update modules by exact name, filled by the start chain and never
/// emptied. It is the registry of the engine's hot-update runtime (<c>Engine.CodeModules</c>), not a
/// list of its own; the app runs one engine, so it is the process's table.
/// </summary>
public static class HotUpdateAssemblies
{
    /// <summary>
    /// Registers <paramref name="assembly"/> under <paramref name="name"/>; a name already there throws
    /// <see cref="ArgumentException"/> and the first module stays. Throws <see cref="InvalidOperationException"/> when no engine is running.
    /// </summary>
    public static void Add(string name, Assembly assembly) =>
        (Mirvo.Engine.Engine.Current ?? throw new InvalidOperationException("Hot-update modules are registered with a running engine.")).CodeModules.Register(name, assembly);

    /// <summary>The module registered under <paramref name="name"/>, if any.</summary>
    public static bool TryGet(string name, [NotNullWhen(true)] out Assembly? assembly)
    {
        if (Mirvo.Engine.Engine.Current is { } engine)
            return engine.CodeModules.TryGet(name, out assembly);
        assembly = null;
        return false;
    }
}
