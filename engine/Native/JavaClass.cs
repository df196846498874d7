namespace Mirvo.Engine.Native;

/// <summary>
/// A handle to a named Java class, through which its static methods are called.
/// <para>
/// The handle keeps the class name and finds the class in the current engine's
/// <see cref="JavaEnvironment"/> at each call, so a handle held in a static field serves whichever
/// engine runs (tests make many). Calls run synchronously on the caller's thread; a failure of the
/// Java method reaches the caller unchanged.
/// </para>
/// </summary>
public sealed class JavaClass
{
    private JavaClass(string name) => Name = name;

    /// <summary>The fully qualified class name.</summary>
    public string Name { get; }

    /// <summary>Binds the class <paramref name="name"/> of the current engine's Java environment.</summary>
    /// <exception cref="JavaException">No engine is current, or its environment has no class of that name.</exception>
    public static JavaClass Bind(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Resolve(name);
        return new JavaClass(name);
    }

    /// <summary>Calls a static method that returns nothing.</summary>
    public void CallStatic(string method, params object?[] args) => Call(method, args);

    /// <summary>Calls a static method that returns a text (which may be null).</summary>
    /// <exception cref="JavaException">The method returned something other than a text.</exception>
    public string? CallStaticString(string method, params object?[] args) => Call(method, args) switch
    {
        null => null,
        string text => text,
        object other => throw WrongResult(method, "a text", other),
    };

    /// <summary>Calls a static method that returns a boolean.</summary>
    /// <exception cref="JavaException">The method returned something other than a boolean.</exception>
    public bool CallStaticBoolean(string method, params object?[] args) => Call(method, args) switch
    {
        bool value => value,
        var other => throw WrongResult(method, "a boolean", other),
    };

    public override string ToString() => Name;

    private object? Call(string method, object?[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        return Resolve(Name).CallStatic(method, args ?? []);
    }

    private static IJavaStaticMethods Resolve(string name)
    {
        Engine engine = Engine.Current
            ?? throw new JavaException($"Java class '{name}' cannot be reached: no engine is current on this flow of execution.");
        return JavaEnvironment.Of(engine).Find(name)
            ?? throw new JavaException($"Java class '{name}' is not available on this platform.");
    }

    private JavaException WrongResult(string method, string expected, object? got) =>
        new($"Java method '{Name}.{method}' returned {(got is null ? "nothing" : got.GetType().Name)} where {expected} was expected.");
}
