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
    public Assembly LoadModule(byte[] image)
    {
        using var stream = new MemoryStream(image, writable: false);
        return LoadFromStream(stream);
    }

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        foreach (Assembly loaded in Assemblies)
        {
            if (loaded.GetName().Name == assemblyName.Name)
                return loaded;
        }
        return null;
    }
}
