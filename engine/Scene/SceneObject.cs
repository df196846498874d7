using System.Collections.Concurrent;
using System.Reflection;

namespace Mirvo.Engine.Scene;

/// <summary>
/// A named object of a scene: an active flag, a layer, a <see cref="Transform"/> in the hierarchy
/// and the components that give it behaviour.
/// <para>
/// An object is active in the hierarchy when it and every ancestor are active; only then do its
/// components receive lifecycle calls. A new object joins the engine's active scene as a root.
/// </para>
/// <para>
/// Adding a component first adds the components it requires (<see cref="RequiresComponentAttribute"/>)
/// that the object lacks. <see cref="Copy"/> makes a new object from this one as a template.
/// </para>
/// </summary>
public sealed class SceneObject : EngineObject
{
    private static readonly ConcurrentDictionary<Type, Type[]> RequirementsByType = new();

    private readonly List<Component> _components = [];
    private string _name;
    private bool _activeSelf = true;
    // The component types being added right now, so that requirements that loop come to an end.
    private List<Type>? _adding;

    /// <summary>Creates an active root object in the active scene of the current engine.</summary>
    public SceneObject(string name)
        : this(name, Engine.Current ?? throw new InvalidOperationException("No engine is current on this thread; create an Engine first."))
    {
    }

    /// <summary>Creates an active root object in the active scene of <paramref name="engine"/>.</summary>
    public SceneObject(string name, Engine engine)
    {
        _name = name ?? string.Empty;
        Engine = engine;
        Transform = new Transform(this);
        Scene = engine.ActiveScene;
        Scene.AddRoot(this);
    }

    public override string Name { get => _name; set => _name = value ?? string.Empty; }

    /// <summary>The engine that owns this object.</summary>
    public Engine Engine { get; }

    /// <summary>The scene the object belongs to (the engine's kept objects form a scene of their own).</summary>
    public Scene Scene { get; internal set; }

    /// <summary>The object's place, rotation, scale and hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>The object's layer, 0 to 31, matched against camera and filter masks.</summary>
    public int Layer { get; set; }

    /// <summary>How the engine treats the object: hidden from lookups, left out of copies.</summary>
    public SceneObjectFlags Flags { get; set; }

    /// <summary>True when this object or an ancestor is <see cref="SceneObjectFlags.Hidden"/>.</summary>
    public bool IsHidden
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                if ((t.Owner.Flags & SceneObjectFlags.Hidden) != 0)
                    return true;
            }
            return false;
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active and it is not destroyed.</summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent?.Owner.ActiveInHierarchy ?? true);

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Switches the object on or off; its components and descendants follow.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (wasActive != ActiveInHierarchy)
            RefreshActivation();
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>, after the components it requires that the object lacks.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        AddRequirements(typeof(T));
        return (T)Attach(new T());
    }

    /// <summary>
    /// Adds a new component of <paramref name="type"/>, which needs a public parameterless constructor,
    /// after the components it requires that the object lacks.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!CanMake(type))
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        AddRequirements(type);
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Makes a copy of this object and everything under it, placed under <paramref name="parent"/> (null:
    /// a root of the active scene) with the same local position, rotation and scale. A copy is what a
    /// scene file holding the template's stored values would load: the same names, flags, layers, active
    /// flags, components and their stored members (see <see cref="SceneFieldAttribute"/>).
    /// <list type="bullet">
    /// <item>references to objects, components and transforms inside the template point to their copies; references outside it stay;</item>
    /// <item>assets that scene files name (meshes, materials, textures, shaders) are shared, not copied;</item>
    /// <item>lists, arrays, curves, nested records and per-object draw values are copied, so changing the copy leaves the template alone;</item>
    /// <item>listeners wired in scene data follow the copy; listeners added by code stay with the template's events;</item>
    /// <item>children flagged <see cref="SceneObjectFlags.NeverSaved"/> are left out.</item>
    /// </list>
    /// The copy then receives lifecycle calls like any new object: created and enabled at once when it is
    /// active in the hierarchy (with every value in place), started in the next frame.
    /// </summary>
    /// <exception cref="InvalidOperationException">This object or <paramref name="parent"/>'s object is destroyed, or the parent belongs to another engine.</exception>
    public SceneObject Copy(Transform? parent = null) => SceneObjectCopier.Copy(this, parent);

    /// <summary>The first component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
                return match;
        }
        return null;
    }

    /// <summary>The first component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed)
                return _components[i];
        }
        return null;
    }

    /// <summary>
    /// Appends to <paramref name="results"/> every component of type <typeparamref name="T"/> on this
    /// object and its descendants, depth first; inactive objects only when <paramref name="includeInactive"/>.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy))
            return;
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
                results.Add(match);
        }
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].Owner.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Keeps this root object alive when another scene is loaded.</summary>
    public void KeepAcrossLoads() => Engine.KeepAcrossLoads(this);

    /// <summary>The first active object named <paramref name="name"/> in the current engine, or null.</summary>
    public static SceneObject? Find(string name) => Engine.Current?.FindObject(name);

    /// <summary>Destroys an object or a component at the end of its engine's current frame.</summary>
    public static void Destroy(EngineObject target) => OwnerEngine(target).DestroyAtEndOfFrame(target);

    /// <summary>Destroys an object or a component at once.</summary>
    public static void DestroyNow(EngineObject target) => OwnerEngine(target).DestroyNow(target);

    public override string ToString() => _name;

    private static Engine OwnerEngine(EngineObject target) => target switch
    {
        SceneObject o => o.Engine,
        Component c => c.SceneObject.Engine,
        _ => throw new ArgumentException("Only scene objects and components can be destroyed.", nameof(target)),
    };

    /// <summary>Adds a component of <paramref name="type"/> as it is, without its requirements (a copy brings its own).</summary>
    internal Component AddComponentAlone(Type type) => Attach((Component)Activator.CreateInstance(type)!);

    private static bool CanMake(Type type) =>
        typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null;

    private void AddRequirements(Type type)
    {
        Type[] required = RequirementsByType.GetOrAdd(type, static t =>
        {
            var types = new List<Type>();
            foreach (RequiresComponentAttribute requirement in t.GetCustomAttributes<RequiresComponentAttribute>(inherit: true))
                types.Add(requirement.Type);
            return [.. types];
        });
        if (required.Length == 0)
            return;
        _adding ??= [];
        _adding.Add(type);
        try
        {
            foreach (Type needed in required)
            {
                if (GetComponent(needed) is not null || _adding.Contains(needed))
                    continue;
                if (!CanMake(needed))
                {
                    Engine.Log.Warning($"{type.Name} requires a {needed.Name}, which is not a component type that can be added; '{_name}' goes without it.", this);
                    continue;
                }
                AddComponent(needed);
            }
        }
        finally
        {
            _adding.RemoveAt(_adding.Count - 1);
        }
    }

    private Component Attach(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{_name}'.");
        component.SceneObject = this;
        _components.Add(component);
        Engine.Register(component);
        Engine.RefreshComponent(component);
        return component;
    }

    internal void OnParentChanged(bool wasActive)
    {
        Scene.OnParentChanged(this);
        if (wasActive != ActiveInHierarchy)
            RefreshActivation();
    }

    internal void RefreshActivation()
    {
        for (int i = 0; i < _components.Count; i++)
            Engine.RefreshComponent(_components[i]);
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].Owner.RefreshActivation();
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void RemoveComponent(Component component) => _components.Remove(component);
}
