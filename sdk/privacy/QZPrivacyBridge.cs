using System.Runtime.CompilerServices;
using Mirvo.Engine.Scene;

namespace Mirvo.Sdk;

/// <summary>Where game modules take the privacy module.</summary>
public static class QZPrivacyBridge
{
    // One module per engine, as for the combine module: the game's one engine has the one module.
    private static readonly ConditionalWeakTable<Mirvo.Engine.Engine, QZPrivacy> instance = new();

    /// <summary>
    /// The privacy module of the current engine. The first use makes it, together with the scene
    /// object "QZPrivacyBridgeCallback" that receives its answers and is kept across scene loads.
    /// <para>Use it on the main thread, where the engine is current.</para>
    /// </summary>
    /// <exception cref="InvalidOperationException">No engine is current.</exception>
    public static IQZPrivacy Instance
    {
        get
        {
            Mirvo.Engine.Engine engine = Mirvo.Engine.Engine.Current
                ?? throw new InvalidOperationException("QZPrivacyBridge.Instance needs a current engine; use it on the main thread.");
            if (instance.TryGetValue(engine, out QZPrivacy? module))
                return module;
            module = new QZPrivacy();
            instance.Add(engine, module);
            var receiver = new SceneObject("QZPrivacyBridgeCallback", engine);
            receiver.KeepAcrossLoads();
            receiver.AddComponent<QZPrivacyBridgeCallback>();
            return module;
        }
    }

    /// <summary>The module made for <paramref name="engine"/>, or null before its first use.</summary>
    internal static QZPrivacy? Of(Mirvo.Engine.Engine engine) => instance.TryGetValue(engine, out QZPrivacy? module) ? module : null;
}
