using System.Collections.Concurrent;
using System.Reflection;

namespace Mirvo.Engine.Scene;

/// <summary>
/// Finds the types that scene and configuration files name, by full name ("Mirvo.Boot.Boot") or, when
/// that is unique, by short name, in the engine's assembly and the assemblies added here.
/// </summary>
public sealed class TypeCatalog
{
    private readonly List<Assembly> _assemblies = [typeof(TypeCatalog).Assembly];
    private readonly ConcurrentDictionary<string, Type?> _cache = new();
    private readonly Lock _gate = new();

    /// <summary>Makes the types of <paramref name="assembly"/> findable.</summary>
    public void Add(Assembly assembly)
    {
        lock (_gate)
        {
            if (!_assemblies.Contains(assembly))
                _assemblies.Add(assembly);
            _cache.Clear();
        }
    }

    /// <summary>The type called <paramref name="name"/>, or null when no type or more than one has that short name.</summary>
    public Type? Find(string name) => _cache.GetOrAdd(name, Search);

    private Type? Search(string name)
    {
        Assembly[] assemblies;
        lock (_gate)
            assemblies = [.. _assemblies];
        foreach (Assembly assembly in assemblies)
        {
            if (assembly.GetType(name, throwOnError: false) is { } exact)
                return exact;
        }
        Type? found = null;
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type type in assembly.GetTypes())
            {
                if (type.Name != name)
                    continue;
                if (found is not null)
                    return null;
                found = type;
            }
        }
        return found;
    }
}
