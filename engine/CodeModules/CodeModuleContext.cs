using System.Reflection;
using System.Runtime.Loader;

namespace Mirvo.Engine.CodeModules;

/// <summary>
/// The load context of hot-update modules. A module's references resolve first to modules loaded
/// here (so one module can use another), then to the default context, which holds the framework and
/// our own assemblies: a module sees the very types the engine and the subsystems use.
/// </summary>
internal sealed class CodeModuleContext() : AssemblyLoadContext("Mirvo code modules")
{
    private readonly Dictionary<string, Assembly> _byName = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public Assembly LoadModule(byte[] image)
    {
        using var stream = new MemoryStream(image, writable: false);
        Assembly assembly = LoadFromStream(stream);
        string name = assembly.GetName().Name ?? string.Empty;
        lock (_gate)
            _byName[name] = assembly;
        return assembly;
    }

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        lock (_gate)
            return assemblyName.Name is { } name && _byName.TryGetValue(name, out Assembly? found) ? found : null;
    }
}
