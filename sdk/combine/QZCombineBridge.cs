namespace Mirvo.Sdk;

/// <summary>Where game modules take the combine module.</summary>
public static class QZCombineBridge
{
    private static readonly ModulePerEngine<QZCombine, QZCombineBridgeCallback> instance = new("QZCombineBridgeCallback");

    /// <summary>
    /// The combine module of the current engine. The first use makes it, together with the scene
    /// object "QZCombineBridgeCallback" that receives its answers and is kept across scene loads.
    /// <para>Use it on the main thread, where the engine is current.</para>
    /// </summary>
    /// <exception cref="InvalidOperationException">No engine is current.</exception>
    public static IQZCombine Instance => instance.Current("QZCombineBridge.Instance");

    /// <summary>The module made for <paramref name="engine"/>, or null before its first use.</summary>
    internal static QZCombine? Of(Mirvo.Engine.Engine engine) => instance.Of(engine);
}
