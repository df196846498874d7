namespace Mirvo.Engine.Native;

/// <summary>
/// What stands behind a Java class on this platform: its static methods, called by name with their
/// arguments. On a device this is the Java VM; on the desktop, a stand-in written in C#.
/// </summary>
public interface IJavaStaticMethods
{
    /// <summary>
    /// Calls the static method <paramref name="method"/> and returns its result: a text (or null),
    /// a boxed boolean, or null for a method that returns nothing.
    /// </summary>
    /// <exception cref="JavaException">The class has no static method of that name.</exception>
    object? CallStatic(string method, object?[] args);
}
