namespace Mirvo.Render;

/// <summary>
/// The declaration an effect renderer class carries: its display name (its profiling label), the
/// injection point it belongs to, and whether every listing of its name shares one instance. The
/// framework accepts no renderer class without it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class CustomPostProcessAttribute : Attribute
{
    private readonly string name;
    private readonly CustomPostProcessInjectionPoint injectionPoint;
    private readonly bool shareInstance;

    /// <summary>Declares a renderer named <paramref name="name"/> that belongs at <paramref name="injectionPoint"/>, shared across listings when <paramref name="shareInstance"/> is set.</summary>
    public CustomPostProcessAttribute(string name, CustomPostProcessInjectionPoint injectionPoint, bool shareInstance = false)
    {
        this.name = name;
        this.injectionPoint = injectionPoint;
        this.shareInstance = shareInstance;
    }

    /// <summary>The renderer's display name, the profiling label of its draws.</summary>
    public string Name => name;

    /// <summary>The point the renderer was written for; the framework runs it wherever a list names it.</summary>
    public CustomPostProcessInjectionPoint InjectionPoint => injectionPoint;

    /// <summary>Whether every listing of the same name, at any injection point, uses one instance.</summary>
    public bool ShareInstance => shareInstance;

    /// <summary>The declaration on <paramref name="type"/> itself (base classes are not looked at), or null.</summary>
    public static CustomPostProcessAttribute? GetAttribute(Type? type)
    {
        if (type is null)
            return null;
        object[] attributes = type.GetCustomAttributes(typeof(CustomPostProcessAttribute), inherit: false);
        return attributes.Length > 0 ? (CustomPostProcessAttribute)attributes[0] : null;
    }
}
