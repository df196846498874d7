using System.Collections.Concurrent;
using System.Reflection;

namespace Mirvo.Engine.Scene;

/// <summary>
/// The members of a type that scene data reaches: which of them a scene file may set by name, and
/// which of them make up the stored state that an object copy carries.
/// </summary>
internal static class SceneMembers
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, MemberInfo[]> StoredByType = new();

    /// <summary>
    /// The member a scene file sets under <paramref name="name"/>: a public field, a field marked
    /// <see cref="SceneFieldAttribute"/> or a public settable property, matched by exact name.
    /// </summary>
    public static MemberInfo? Find(Type type, string name)
    {
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            FieldInfo? field = t.GetField(name, Declared);
            if (field is not null && IsSettableField(field))
                return field;
            PropertyInfo? property = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (property is not null && property.SetMethod is { IsPublic: true })
                return property;
        }
        return null;
    }

    /// <summary>The settable field that declares <paramref name="formerName"/> with <see cref="FormerNameAttribute"/>, or null.</summary>
    public static FieldInfo? FindByFormerName(Type type, string formerName)
    {
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(Declared))
            {
                if (!IsSettableField(field))
                    continue;
                foreach (FormerNameAttribute former in field.GetCustomAttributes<FormerNameAttribute>())
                {
                    if (former.Name == formerName)
                        return field;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The stored state of <paramref name="type"/>, base classes first, each with its fields and then its
    /// properties in declaration order: the fields a scene file may set, public auto-properties with a
    /// public setter, and public settable
    /// properties marked <see cref="SceneFieldAttribute"/>. Other properties with hand-written accessors
    /// present other members (a first material, a computed matrix) and are left to those members.
    /// Members of <see cref="Component"/> itself are not included: its switch is copied on its own.
    /// </summary>
    public static IReadOnlyList<MemberInfo> Stored(Type type) => StoredByType.GetOrAdd(type, FindStored);

    public static Type TypeOf(MemberInfo member) => member is FieldInfo field ? field.FieldType : ((PropertyInfo)member).PropertyType;

    public static object? Get(MemberInfo member, object target) =>
        member is FieldInfo field ? field.GetValue(target) : ((PropertyInfo)member).GetValue(target);

    public static void Set(MemberInfo member, object target, object? value)
    {
        if (member is FieldInfo field)
            field.SetValue(target, value);
        else
            ((PropertyInfo)member).SetValue(target, value);
    }

    private static bool IsSettableField(FieldInfo field) =>
        !field.IsInitOnly && (field.IsPublic || field.IsDefined(typeof(SceneFieldAttribute)));

    private static MemberInfo[] FindStored(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            chain.Add(t);
        var stored = new List<MemberInfo>();
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            Type t = chain[i];
            var declared = new List<MemberInfo>();
            foreach (FieldInfo field in t.GetFields(Declared))
            {
                if (IsSettableField(field))
                    declared.Add(field);
            }
            foreach (PropertyInfo property in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (IsStoredProperty(t, property))
                    declared.Add(property);
            }
            declared.Sort(static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            stored.AddRange(declared);
        }
        return [.. stored];
    }

    private static bool IsStoredProperty(Type declaringType, PropertyInfo property)
    {
        if (property.GetIndexParameters().Length != 0 || property.GetMethod is not { IsPublic: true } || property.SetMethod is not { IsPublic: true })
            return false;
        // An auto-property keeps its value in a compiler-made field of this name.
        return property.IsDefined(typeof(SceneFieldAttribute))
            || declaringType.GetField($"<{property.Name}>k__BackingField", Declared) is not null;
    }
}
