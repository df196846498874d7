using System.Runtime.CompilerServices;
using Mirvo.Engine.Scene;

namespace Mirvo.Sdk;

/// <summary>Where game modules take the combine module.</summary>
public static class QZCombineBridge
{
    // One module per engine: the game runs one engine, so this is the one module; tests that run
    // engines side by side each get their own module and receiver object.
    private static readonly ConditionalWeakTable<Mirvo.Engine.Engine, QZCombine> instance = new();

    /// <summary>
    /// The combine module of the current engine. The first use makes it, together with the scene
    /// object "QZCombineBridgeCallback" that receives its answers and is kept across scene loads.
    /// <para>Use it on the main thread, where the engine is current.</para>
    /// </summary>
    /// <exception cref="InvalidOperationException">No engine is current.</exception>
    public static IQZCombine Instance
    {
        get
        {
            Mirvo.Engine.Engine engine = Mirvo.Engine.Engine.Current
                ?? throw new InvalidOperationException("QZCombineBridge.Instance needs a current engine; use it on the main thread.");
            if (instance.TryGetValue(engine, out QZCombine? module))
                return module;
            module = new QZCombine();
            instance.Add(engine, module);
            var receiver = new SceneObject("QZCombineBridgeCallback", engine);
            receiver.KeepAcrossLoads();
            receiver.AddComponent<QZCombineBridgeCallback>();
            return module;
        }
    }

    /// <summary>The module made for <paramref name="engine"/>, or null before its first use.</summary>
    internal static QZCombine? Of(Mirvo.Engine.Engine engine) => instance.TryGetValue(engine, out QZCombine? module) ? module : null;
}
