using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;

namespace Mirvo.Engine.CodeModules;

/// <summary>
/// The hot-update runtime: loads code modules from bytes into one load context shared by all of
/// them, keeps the one registry of loaded modules by name, and the supplementary metadata
/// registered for ahead-of-time modules.
/// <para>
/// Modules see our own assemblies through the default context, so a module's <c>Boot</c> is the
/// engine's <c>Boot</c>. Each engine has its own context; the app has one engine.
/// </para>
/// </summary>
public sealed class CodeModules
{
    private readonly CodeModuleContext _context = new();
    private readonly Dictionary<string, Assembly> _modules = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Guid> _registered = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    /// <summary>
    /// Loads a module from its image bytes.
    /// <para>Throws <see cref="BadImageFormatException"/> for bytes that are not a module image, and
    /// <see cref="FileLoadException"/> for a second module of a name already loaded here.</para>
    /// </summary>
    public Assembly Load(byte[] image)
    {
        ArgumentNullException.ThrowIfNull(image);
        return _context.LoadModule(image);
    }

    /// <summary>The modules loaded so far, in load order.</summary>
    public IEnumerable<Assembly> Loaded => _context.Assemblies;

    /// <summary>
    /// Enters <paramref name="module"/> in the registry under <paramref name="name"/> (compared
    /// exactly). A name already entered throws <see cref="ArgumentException"/> and the first module stays.
    /// </summary>
    public void Register(string name, Assembly module)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(module);
        lock (_gate)
            _modules.Add(name, module);
    }

    /// <summary>The module registered under <paramref name="name"/>, if any.</summary>
    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Assembly? module)
    {
        lock (_gate)
            return _modules.TryGetValue(name, out module);
    }

    /// <summary>
    /// Registers <paramref name="image"/> as supplementary metadata of the loaded module of the same
    /// name. The image is only read, never run. Returns <see cref="MetadataResult.OK"/> or the reason
    /// it was refused; a refusal changes nothing.
    /// </summary>
    public MetadataResult RegisterSupplementaryMetadata(byte[] image, MetadataMode mode)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (mode is not (MetadataMode.Exact or MetadataMode.Superset))
            return MetadataResult.UnknownMode;
        if (!TryReadIdentity(image, out string name, out Guid buildId))
            return MetadataResult.NotAnImage;
        Assembly? loaded = FindLoaded(name);
        if (loaded is null)
            return MetadataResult.NoSuchModuleLoaded;
        if (mode == MetadataMode.Exact && loaded.ManifestModule.ModuleVersionId != buildId)
            return MetadataResult.BuildMismatch;
        lock (_gate)
        {
            if (!_registered.TryAdd(name, buildId))
                return MetadataResult.AlreadyRegistered;
        }
        return MetadataResult.OK;
    }

    private static bool TryReadIdentity(byte[] image, out string name, out Guid buildId)
    {
        name = string.Empty;
        buildId = Guid.Empty;
        try
        {
            using var pe = new PEReader(new MemoryStream(image, writable: false));
            if (!pe.HasMetadata)
                return false;
            MetadataReader reader = pe.GetMetadataReader();
            if (!reader.IsAssembly)
                return false;
            name = reader.GetString(reader.GetAssemblyDefinition().Name);
            buildId = reader.GetGuid(reader.GetModuleDefinition().Mvid);
            return name.Length > 0;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
    }

    private Assembly? FindLoaded(string name)
    {
        foreach (Assembly assembly in _context.Assemblies)
        {
            if (assembly.GetName().Name == name)
                return assembly;
        }
        foreach (Assembly assembly in AssemblyLoadContext.Default.Assemblies)
        {
            if (assembly.GetName().Name == name)
                return assembly;
        }
        return null;
    }
}
