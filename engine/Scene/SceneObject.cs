namespace Mirvo.Engine.Scene;

/// <summary>
/// A named object of a scene: an active flag, a layer, a <see cref="Transform"/> in the hierarchy
/// and the components that give it behaviour.
/// <para>
/// An object is active in the hierarchy when it and every ancestor are active; only then do its
/// components receive lifecycle calls. A new object joins the engine's active scene as a root.
/// </para>
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = [];
    private string _name;
    private bool _activeSelf = true;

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

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a new component of <paramref name="type"/>, which needs a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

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
