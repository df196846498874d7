using System.Collections;
using System.Reflection;

namespace Mirvo.Engine.Scene;

/// <summary>
/// Makes one copy of a template object (see <see cref="SceneObject.Copy"/>): first every object and
/// component of the copy, switched off, then their stored values (so references can point anywhere into
/// the copy), then the copy goes under its parent and is switched on in one pass.
/// </summary>
internal sealed class SceneObjectCopier
{
    // Originals to their copies: objects, components and transforms, and every list, array and
    // record copied so far (a value reached twice is copied once, and a loop ends).
    private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<(SceneObject Original, SceneObject Copy)> _objects = [];
    private readonly List<(Component Original, Component Copy)> _components = [];
    private readonly Engine _engine;

    private SceneObjectCopier(Engine engine) => _engine = engine;

    public static SceneObject Copy(SceneObject template, Transform? parent)
    {
        if (template.IsDestroyed)
            throw new InvalidOperationException($"'{template.Name}' is destroyed and cannot be copied.");
        if (parent is not null && parent.Owner.IsDestroyed)
            throw new InvalidOperationException($"A copy of '{template.Name}' cannot go under the destroyed object '{parent.Owner.Name}'.");
        if (parent is not null && !ReferenceEquals(parent.Owner.Engine, template.Engine))
            throw new InvalidOperationException($"A copy of '{template.Name}' cannot go under '{parent.Owner.Name}', which belongs to another engine.");

        var copier = new SceneObjectCopier(template.Engine);
        SceneObject copy = copier.CreateObjects(template);
        foreach (var (original, made) in copier._components)
            copier.CopyStoredValues(original, made);
        copy.Transform.SetParent(parent);
        // Children first (their root is still off, so nothing runs), then the root brings up the whole copy.
        foreach (var (original, made) in copier._objects)
        {
            if (!ReferenceEquals(made, copy))
                made.SetActive(original.ActiveSelf);
        }
        copy.SetActive(template.ActiveSelf);
        return copy;
    }

    /// <summary>The copy of <paramref name="reference"/> when it lies inside the template, else the reference itself.</summary>
    public T Map<T>(T reference) where T : class =>
        _copies.TryGetValue(reference, out object? copy) ? (T)copy : reference;

    private SceneObject CreateObjects(SceneObject original)
    {
        var copy = new SceneObject(original.Name, _engine);
        copy.SetActive(false);
        copy.Flags = original.Flags;
        copy.Layer = original.Layer;
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        _copies[original] = copy;
        _copies[original.Transform] = copy.Transform;
        _objects.Add((original, copy));

        IReadOnlyList<Component> components = original.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].IsDestroyed)
                continue;
            Component made = copy.AddComponentAlone(components[i].GetType());
            _copies[components[i]] = made;
            _components.Add((components[i], made));
        }
        IReadOnlyList<Transform> children = original.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].Owner;
            if (child.IsDestroyed || (child.Flags & SceneObjectFlags.NeverSaved) != 0)
                continue;
            CreateObjects(child).Transform.SetParent(copy.Transform);
        }
        return copy;
    }

    private void CopyStoredValues(object original, object copy)
    {
        if (original is Component component)
            ((Component)copy).Enabled = component.Enabled;
        IReadOnlyList<MemberInfo> members = SceneMembers.Stored(original.GetType());
        for (int i = 0; i < members.Count; i++)
        {
            MemberInfo member = members[i];
            try
            {
                object? existing = SceneMembers.Get(member, copy);
                SceneMembers.Set(member, copy, CopyValue(SceneMembers.Get(member, original), existing));
            }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException or InvalidOperationException)
            {
                // One member that refuses its value (a throwing setter) costs that member, not the copy.
                string name = original is Component c ? $"{c.Name}<{c.GetType().Name}>" : original.GetType().Name;
                _engine.Log.Warning($"Copying {name}.{member.Name}: {(e as TargetInvocationException)?.InnerException?.Message ?? e.Message}");
            }
        }
    }

    /// <summary>
    /// The copy's value for a stored value: values and texts as they are, scene references mapped,
    /// assets shared, collections and records copied. A value of a kind the engine cannot make (no
    /// parameterless constructor) keeps what the copy's constructor gave it, <paramref name="existing"/>.
    /// </summary>
    private object? CopyValue(object? value, object? existing)
    {
        if (value is null)
            return null;
        Type type = value.GetType();
        if (type.IsValueType || value is string)
            return value;
        if (value is SceneObject or Component or Transform)
            return Map(value);
        if (_copies.TryGetValue(value, out object? copied))
            return copied;
        if (value is ISceneCopyable copyable)
            return _copies[value] = copyable.CopyForObject(this);
        if (value is Delegate)
            return existing; // a listener added by code belongs to the template
        if (_engine.SceneValues.IsAsset(type))
            return value;
        if (value is Array array && type.IsSZArray)
            return CopyArray(array);
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return CopyList(list, type);

        // A record: filled in place when the copy's constructor made one of the same type (it keeps the
        // bounds and defaults that constructor gave), otherwise made anew.
        object? record = existing is not null && existing.GetType() == type ? existing
            : !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null ? Activator.CreateInstance(type)
            : null;
        if (record is null)
            return existing;
        _copies[value] = record;
        if (!ReferenceEquals(record, value))
            CopyStoredValues(value, record);
        return record;
    }

    private Array CopyArray(Array array)
    {
        Type elementType = array.GetType().GetElementType()!;
        if (elementType.IsValueType)
            return (Array)(_copies[array] = array.Clone());
        var copy = Array.CreateInstance(elementType, array.Length);
        _copies[array] = copy;
        for (int i = 0; i < array.Length; i++)
            copy.SetValue(CopyValue(array.GetValue(i), null), i);
        return copy;
    }

    private IList CopyList(IList list, Type type)
    {
        var copy = (IList)Activator.CreateInstance(type)!;
        _copies[list] = copy;
        for (int i = 0; i < list.Count; i++)
            copy.Add(CopyValue(list[i], null));
        return copy;
    }
}
