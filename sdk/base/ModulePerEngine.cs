using System.Runtime.CompilerServices;
using Mirvo.Engine.Scene;

namespace Mirvo.Sdk;

/// <summary>
/// One SDK module per engine, made on first use together with the scene object that receives its
/// answers (kept across scene loads). The game runs one engine, so this is the one module; tests
/// that run engines side by side each get their own module and receiver object.
/// </summary>
internal sealed class ModulePerEngine<TModule, TReceiver>(string receiverName)
    where TModule : class, new()
    where TReceiver : Component, new()
{
    private readonly ConditionalWeakTable<Mirvo.Engine.Engine, TModule> _modules = new();

    /// <summary>The module of the current engine, made with its receiver object on first use.</summary>
    /// <exception cref="InvalidOperationException">No engine is current.</exception>
    public TModule Current(string accessor)
    {
        Mirvo.Engine.Engine engine = Mirvo.Engine.Engine.Current
            ?? throw new InvalidOperationException($"{accessor} needs a current engine; use it on the main thread.");
        if (_modules.TryGetValue(engine, out TModule? module))
            return module;
        module = new TModule();
        _modules.Add(engine, module);
        var receiver = new SceneObject(receiverName, engine);
        receiver.KeepAcrossLoads();
        receiver.AddComponent<TReceiver>();
        return module;
    }

    /// <summary>The module made for <paramref name="engine"/>, or null before its first use.</summary>
    public TModule? Of(Mirvo.Engine.Engine engine) => _modules.TryGetValue(engine, out TModule? module) ? module : null;
}
