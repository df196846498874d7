using System.Reflection;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// The renderer feature of the post-processing framework: its settings name effect renderer classes
/// per injection point; creation turns the names into instances and builds one pass per point, and
/// every camera with post-processing on gets each pass that has a renderer active for it.
/// </summary>
public sealed class CustomPostProcess : RendererFeature
{
    /// <summary>The renderer lists, from the renderer configuration.</summary>
    public CustomPostProcessSettings settings = new();

    private CustomPostProcessRenderPass? m_AfterOpaqueAndSky;
    private CustomPostProcessRenderPass? m_BeforePostProcess;
    private CustomPostProcessRenderPass? m_AfterPostProcess;

    /// <summary>
    /// Builds the renderers and the three passes anew; the passes and instances of an earlier creation
    /// are dropped (their renderers and materials are left to the collector).
    /// </summary>
    public override void Create(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var shared = new Dictionary<string, CustomPostProcessRenderer>(StringComparer.Ordinal);
        CustomPostProcessSettings? lists = settings;
        m_AfterOpaqueAndSky = new CustomPostProcessRenderPass(CustomPostProcessInjectionPoint.AfterOpaqueAndSky,
            InstantiateRenderers(world, lists?.renderersAfterOpaqueAndSky, shared));
        m_BeforePostProcess = new CustomPostProcessRenderPass(CustomPostProcessInjectionPoint.BeforePostProcess,
            InstantiateRenderers(world, lists?.renderersBeforePostProcess, shared));
        m_AfterPostProcess = new CustomPostProcessRenderPass(CustomPostProcessInjectionPoint.AfterPostProcess,
            InstantiateRenderers(world, lists?.renderersAfterPostProcess, shared));
    }

    /// <inheritdoc />
    public override void AddPasses(Renderer renderer, in CameraFrame frame)
    {
        if (!frame.PostProcessing)
            return;
        AddPass(renderer, frame, m_AfterOpaqueAndSky);
        AddPass(renderer, frame, m_BeforePostProcess);
        AddPass(renderer, frame, m_AfterPostProcess);
    }

    /// <summary>The pass made for <paramref name="point"/> by the latest creation, or null before the first.</summary>
    internal CustomPostProcessRenderPass? PassAt(CustomPostProcessInjectionPoint point) => point switch
    {
        CustomPostProcessInjectionPoint.AfterOpaqueAndSky => m_AfterOpaqueAndSky,
        CustomPostProcessInjectionPoint.BeforePostProcess => m_BeforePostProcess,
        CustomPostProcessInjectionPoint.AfterPostProcess => m_AfterPostProcess,
        _ => null,
    };

    /// <summary>
    /// One instance per listed name, in list order. Names in <paramref name="shared"/> reuse its
    /// instance; a new instance of a class declared shared is entered there under the listed text.
    /// Names of no type, of a type that is no renderer, or of a renderer without declaration are
    /// skipped silently; a name that cannot be made into an instance is skipped with a warning on
    /// <paramref name="world"/>'s log. Names are looked up in the world's engine type catalogue too.
    /// </summary>
    internal static List<CustomPostProcessRenderer> InstantiateRenderers(RenderWorld world, List<string>? names, Dictionary<string, CustomPostProcessRenderer> shared)
    {
        var renderers = new List<CustomPostProcessRenderer>(names?.Count ?? 0);
        if (names is null)
            return renderers;
        for (int i = 0; i < names.Count; i++)
        {
            string? name = names[i];
            if (string.IsNullOrWhiteSpace(name))
            {
                Skip(world, name, "the name is empty");
                continue;
            }
            if (shared.TryGetValue(name, out CustomPostProcessRenderer? existing))
            {
                renderers.Add(existing);
                continue;
            }
            Type? type = FindType(world, name, out string? malformed);
            if (malformed is not null)
            {
                Skip(world, name, malformed);
                continue;
            }
            if (type is null || !type.IsSubclassOf(typeof(CustomPostProcessRenderer)))
                continue;
            CustomPostProcessAttribute? declaration = CustomPostProcessAttribute.GetAttribute(type);
            if (declaration is null)
                continue;
            CustomPostProcessRenderer? instance = TryMake(world, name, type);
            if (instance is null)
                continue;
            renderers.Add(instance);
            if (declaration.ShareInstance)
                shared[name] = instance;
        }
        return renderers;
    }

    private static void AddPass(Renderer renderer, in CameraFrame frame, CustomPostProcessRenderPass? pass)
    {
        if (pass is null || !pass.HasPostProcessRenderers || !pass.PrepareRenderers(frame))
            return;
        TargetHandle color = renderer.CameraColorTarget;
        pass.Setup(color, color);
        renderer.Enqueue(pass);
    }

    private static CustomPostProcessRenderer? TryMake(RenderWorld world, string name, Type type)
    {
        if (type.IsAbstract || type.ContainsGenericParameters)
        {
            Skip(world, name, "the class is abstract or generic");
            return null;
        }
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            Skip(world, name, "the class has no public parameterless constructor");
            return null;
        }
        try
        {
            return (CustomPostProcessRenderer)Activator.CreateInstance(type)!;
        }
        catch (Exception e)
        {
            // Any failure of the class's own start-up code (constructor or type initialiser).
            Exception cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            Skip(world, name, $"its constructor failed: {cause.Message}");
            return null;
        }
    }

    /// <summary>
    /// The type a listed name names: the runtime's own lookup (which also takes "Type, Module"), then
    /// a module of that name among the loaded ones, then the engine's type catalogue and every loaded
    /// module. <paramref name="malformed"/> says why a name cannot be a type name at all.
    /// </summary>
    private static Type? FindType(RenderWorld world, string name, out string? malformed)
    {
        malformed = null;
        try
        {
            if (Type.GetType(name, throwOnError: true) is { } direct)
                return direct;
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException)
        {
            // Not known to the runtime's lookup: the searches below may still find it.
        }
        catch (Exception e) when (e is ArgumentException or FileLoadException or BadImageFormatException)
        {
            malformed = $"it is not a valid type name ({e.Message})";
            return null;
        }
        int comma = name.IndexOf(',', StringComparison.Ordinal);
        if (comma >= 0)
            return FindInModule(name[..comma].Trim(), name[(comma + 1)..].Trim());
        if (world.Engine.Types.Find(name) is { } catalogued)
            return catalogued;
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetType(name, throwOnError: false) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>A class of a loaded module, also one loaded from bytes that the runtime's lookup cannot see.</summary>
    private static Type? FindInModule(string typeName, string moduleName)
    {
        int extra = moduleName.IndexOf(',', StringComparison.Ordinal);
        string simpleName = extra >= 0 ? moduleName[..extra].Trim() : moduleName;
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (string.Equals(assembly.GetName().Name, simpleName, StringComparison.Ordinal)
                && assembly.GetType(typeName, throwOnError: false) is { } found)
                return found;
        }
        return null;
    }

    private static void Skip(RenderWorld world, string? name, string reason) =>
        world.Log.Warning($"Post-processing renderer '{name}' cannot be made and is skipped: {reason}.");

    /// <summary>
    /// The renderer lists of the three injection points. Each entry is the full type name of a renderer
    /// class ("Namespace.Class"); "Namespace.Class, Module" names a class of any loaded module.
    /// </summary>
    public sealed class CustomPostProcessSettings
    {
        /// <summary>Renderers run after the skybox.</summary>
        public List<string> renderersAfterOpaqueAndSky = [];

        /// <summary>Renderers run before the engine's post-processing.</summary>
        public List<string> renderersBeforePostProcess = [];

        /// <summary>Renderers run after rendering.</summary>
        public List<string> renderersAfterPostProcess = [];
    }
}
