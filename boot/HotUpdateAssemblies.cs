using System.Reflection;

namespace Mirvo.Boot;

/// <summary>The process-wide table of loaded hot-update modules by exact name; filled by the start chain, never emptied.</summary>
public static class HotUpdateAssemblies
{
    private static readonly Dictionary<string, Assembly> m_Assemblies = new(StringComparer.Ordinal);

    /// <summary>Registers <paramref name="assembly"/> under <paramref name="name"/>; a name already there throws <see cref="ArgumentException"/> and the first module stays.</summary>
    public static void Add(string name, Assembly assembly) => m_Assemblies.Add(name, assembly);

    /// <summary>The module registered under <paramref name="name"/>, if any.</summary>
    public static bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Assembly? assembly) =>
        m_Assemblies.TryGetValue(name, out assembly);

    /// <summary>Empties the table; only tests, which boot many times in one process, need this.</summary>
    internal static void Clear() => m_Assemblies.Clear();
}
