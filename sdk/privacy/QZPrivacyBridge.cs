namespace Mirvo.Sdk;

/// <summary>Where game modules take the privacy module.</summary>
public static class QZPrivacyBridge
{
    private static readonly ModulePerEngine<QZPrivacy, QZPrivacyBridgeCallback> instance = new("QZPrivacyBridgeCallback");

    /// <summary>
    /// The privacy module of the current engine. The first use makes it, together with the scene
    /// object "QZPrivacyBridgeCallback" that receives its answers and is kept across scene loads.
    /// <para>Use it on the main thread, where the engine is current.</para>
    /// </summary>
    /// <exception cref="InvalidOperationException">No engine is current.</exception>
    public static IQZPrivacy Instance => instance.Current("QZPrivacyBridge.Instance");

    /// <summary>The module made for <paramref name="engine"/>, or null before its first use.</summary>
    internal static QZPrivacy? Of(Mirvo.Engine.Engine engine) => instance.Of(engine);
}
