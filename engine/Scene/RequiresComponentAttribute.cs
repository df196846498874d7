namespace Mirvo.Engine.Scene;

/// <summary>
/// Declares that the component works with another component on the same object: adding it adds a
/// component of <see cref="Type"/> first, unless the object already has one (of that type or derived).
/// Derived component types inherit the requirement.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresComponentAttribute(Type type) : Attribute
{
    /// <summary>The component type required; it needs a public parameterless constructor to be added.</summary>
    public Type Type { get; } = type;
}
