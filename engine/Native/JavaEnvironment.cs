using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Mirvo.Engine.Native;

/// <summary>
/// The Java classes an engine can reach, by fully qualified name.
/// <para>
/// Each engine has its own, so that tests running engines side by side each install their own
/// stand-ins; a game process has one engine and so one environment, as a device has one Java VM.
/// </para>
/// </summary>
public sealed class JavaEnvironment
{
    private static readonly ConditionalWeakTable<Engine, JavaEnvironment> Environments = new();
    private readonly ConcurrentDictionary<string, IJavaStaticMethods> _classes = new(StringComparer.Ordinal);

    private JavaEnvironment()
    {
    }

    /// <summary>The Java environment of <paramref name="engine"/>, made on first use.</summary>
    public static JavaEnvironment Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Environments.GetValue(engine, static _ => new JavaEnvironment());
    }

    /// <summary>Makes <paramref name="methods"/> the class <paramref name="className"/>, replacing any class of that name.</summary>
    public void Register(string className, IJavaStaticMethods methods)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(methods);
        _classes[className] = methods;
    }

    /// <summary>The class named <paramref name="className"/>, or null when none is registered.</summary>
    public IJavaStaticMethods? Find(string className) =>
        _classes.TryGetValue(className, out IJavaStaticMethods? methods) ? methods : null;
}
