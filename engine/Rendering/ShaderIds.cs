using System.Collections.Concurrent;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// The process-wide table of shader property and keyword identifiers: one stable, non-zero int per
/// name, so that hot paths compare ints instead of strings.
/// <para>Identifiers are handed out in first-use order and live as long as the process.</para>
/// </summary>
public static class ShaderIds
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = [string.Empty];
    private static readonly Lock Gate = new();

    /// <summary>The identifier of <paramref name="name"/>, made on first use; never 0.</summary>
    public static int Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Ids.TryGetValue(name, out int id))
            return id;
        lock (Gate)
        {
            if (Ids.TryGetValue(name, out id))
                return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    /// <summary>The name of an identifier made by <see cref="Get"/>; empty for 0 or an unknown value.</summary>
    public static string NameOf(int id)
    {
        lock (Gate)
            return id > 0 && id < Names.Count ? Names[id] : string.Empty;
    }
}
