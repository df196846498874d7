using Mirvo.Engine.Animation;
using Mirvo.Engine.Assets;
using Mirvo.Engine.CodeModules;
using Mirvo.Engine.Gui;
using Mirvo.Engine.Input;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Native;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Resources;
using Mirvo.Engine.Routines;
using Mirvo.Engine.Scene;
using Mirvo.Engine.Tasks;
using Mirvo.Engine.Volumes;

namespace Mirvo.Engine;

/// <summary>
/// The frame loop and the world it runs: scenes, components, the clock, the display, input,
/// native messages, routines, animators, rendering and GUI.
/// <para>
/// Each <see cref="RunFrame"/> runs the phases in this order: input and time; native messages;
/// task continuations; first-frame calls of components that became active; per-frame calls;
/// routines; animators (state-entry calls); rendering; GUI calls; end-of-frame destruction.
/// The host (a window, or a test with a fake clock) calls it once a frame on the main thread.
/// </para>
/// </summary>
public sealed class Engine
{
    private static readonly AsyncLocal<Engine?> CurrentEngine = new();

    private readonly List<Component> _components = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<EngineObject> _pendingDestroy = [];
    private readonly List<SceneObject> _objectsToDestroy = [];
    private bool _hasDestroyedComponents;

    /// <summary>Creates an engine with an empty active scene and makes it <see cref="Current"/>.</summary>
    public Engine(string contentRoot)
    {
        Content = new ContentRoot(contentRoot);
        Log = new EngineLog();
        NativeMessages = new NativeMessages(this);
        Tasks = new FrameSynchronizationContext(this);
        Routines = new RoutineRunner(this);
        Resources = new BuiltinResources(Content, Log);
        SceneValues = new SceneValueReader(Types);
        Packages = new AssetPackages(this);
        Rendering = new RenderWorld(this);
        ActiveScene = new Scene.Scene("Untitled");
        KeptObjects = new Scene.Scene("Kept across loads");
        Current = this;
    }

    /// <summary>The engine of the current flow of execution (set by the constructor and by <see cref="RunFrame"/>).</summary>
    public static Engine? Current
    {
        get => CurrentEngine.Value;
        set => CurrentEngine.Value = value;
    }

    public ContentRoot Content { get; }
    public EngineLog Log { get; }
    public FrameClock Clock { get; } = new();
    public Display Display { get; } = new();
    public Keyboard Keyboard { get; } = new();
    public RandomSource Random { get; } = new();
    public NativeMessages NativeMessages { get; }
    public RoutineRunner Routines { get; }
    public BuiltinResources Resources { get; }
    public GuiFrame Gui { get; } = new();

    /// <summary>The active scene volumes and their blend; cameras blend it before their passes.</summary>
    public VolumeStack Volumes { get; } = new();

    /// <summary>The asset-package manager.</summary>
    public AssetPackages Packages { get; }

    /// <summary>The hot-update runtime: code modules loaded from bytes, and their supplementary metadata.</summary>
    public CodeModules.CodeModules CodeModules { get; } = new();

    /// <summary>The main thread's synchronisation context; awaits made during a frame resume through it.</summary>
    public FrameSynchronizationContext Tasks { get; }

    /// <summary>The cameras, drawers, lights, assets and shader globals that the render pipeline draws.</summary>
    public RenderWorld Rendering { get; }

    /// <summary>What draws the scene in the rendering phase; null draws nothing (tests, tools).</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>What draws the GUI labels after the GUI calls; null keeps them recorded only.</summary>
    public IGuiRenderer? GuiRenderer { get; set; }

    /// <summary>The scene new objects join.</summary>
    public Scene.Scene ActiveScene { get; private set; }

    /// <summary>The objects kept across scene loads.</summary>
    public Scene.Scene KeptObjects { get; }

    /// <summary>Types that scene files may name, beyond the engine's own.</summary>
    public TypeCatalog Types { get; } = new();

    /// <summary>Reads field values of scene and configuration files; subsystems add converters for their asset kinds.</summary>
    public SceneValueReader SceneValues { get; }

    /// <summary>Why the game could not start, as the first component that said so put it; null while nothing has failed.</summary>
    public string? StartFailure { get; private set; }

    /// <summary>
    /// Records that the game cannot start, with the reason (which the reporter also logs). Only the
    /// first reason is kept; the desktop host ends its run with <see cref="Platform.ExitCode.StartFailed"/>.
    /// </summary>
    public void ReportStartFailure(string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        StartFailure ??= reason;
    }

    /// <summary>Runs one frame; <paramref name="unscaledDeltaSeconds"/> is the real time since the previous one.</summary>
    public void RunFrame(double unscaledDeltaSeconds)
    {
        Current = this;
        Log.BindMainThread();
        SynchronizationContext? outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Tasks);
        try
        {
            Clock.Advance(unscaledDeltaSeconds);
            NativeMessages.Deliver();
            Tasks.Pump();
            RunStarts();
            RunFrameCalls();
            Routines.Run();
            RunAnimators();
            RunRendering();
            RunGui();
            DestroyPending();
            Keyboard.EndFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    /// <summary>
    /// Replaces the active scene with the scene file content/scenes/<paramref name="name"/>.json.
    /// Objects kept across loads stay; every other object is destroyed first. A file that cannot be
    /// read is an error on the log and leaves <see cref="Scene.Scene.IsComplete"/> false.
    /// </summary>
    public Scene.Scene LoadScene(string name)
    {
        Current = this;
        IReadOnlyList<SceneObject> roots = ActiveScene.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            // A destruction call may destroy other roots too, so the list can shrink by more than one.
            if (i < roots.Count)
                DestroyNow(roots[i]);
        }
        ActiveScene = new Scene.Scene(name);
        new SceneLoader(this).Load(name, ActiveScene);
        return ActiveScene;
    }

    /// <summary>
    /// The first object named <paramref name="name"/> that is active in the hierarchy and not hidden
    /// (<see cref="SceneObjectFlags.Hidden"/>), searching the active scene first, depth first.
    /// </summary>
    public SceneObject? FindObject(string name) => FindIn(ActiveScene.Roots, name) ?? FindIn(KeptObjects.Roots, name);

    internal void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Transform.Parent is not null)
        {
            Log.Warning($"Only root objects can be kept across loads; '{obj.Name}' has a parent.", obj);
            return;
        }
        if (ReferenceEquals(obj.Scene, KeptObjects))
            return;
        obj.Scene.RemoveRoot(obj);
        obj.Scene = KeptObjects;
        KeptObjects.AddRoot(obj);
    }

    internal void Register(Component component) => _components.Add(component);

    /// <summary>Brings a component's lifecycle state in line with its switch and its object's activity.</summary>
    internal void RefreshComponent(Component component)
    {
        SceneObject owner = component.SceneObject;
        if (component.IsDestroyed)
            return;
        if (owner.ActiveInHierarchy && !component.IsCreated)
        {
            component.IsCreated = true;
            Call(component, static c => c.CallCreated());
        }
        // Asked again: the creation call may have switched the object or the component off.
        bool shouldBeActive = owner.ActiveInHierarchy && component.Enabled && !component.IsDestroyed;
        if (shouldBeActive && !component.IsEnabledState)
        {
            component.IsEnabledState = true;
            Call(component, static c => c.CallEnabled());
            if (!component.IsStarted)
                _pendingStart.Add(component);
        }
        else if (!shouldBeActive && component.IsEnabledState)
        {
            component.IsEnabledState = false;
            Routines.StopAll(component);
            Call(component, static c => c.CallDisabled());
        }
    }

    internal void DestroyAtEndOfFrame(EngineObject target)
    {
        if (!_pendingDestroy.Contains(target))
            _pendingDestroy.Add(target);
    }

    internal void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case SceneObject obj:
                DestroyObject(obj);
                break;
            case Component component:
                DestroyComponent(component);
                component.SceneObject.RemoveComponent(component);
                break;
        }
    }

    private void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        // The shared list is in use when a component's disable or destroy call destroys another
        // object during this walk; that nested walk gets a list of its own.
        List<SceneObject> objects = _objectsToDestroy.Count == 0 ? _objectsToDestroy : [];
        CollectDepthFirst(obj, objects);
        // Disable everything below first, so no component sees a half-destroyed hierarchy.
        for (int i = 0; i < objects.Count; i++)
        {
            IReadOnlyList<Component> components = objects[i].Components;
            for (int j = 0; j < components.Count; j++)
                DestroyComponent(components[j]);
        }
        for (int i = 0; i < objects.Count; i++)
            objects[i].MarkDestroyed();
        Transform? parent = obj.Transform.Parent;
        if (parent is not null)
            parent.DetachChild(obj.Transform);
        else
            obj.Scene.RemoveRoot(obj);
        objects.Clear();
    }

    private void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
            return;
        if (component.IsEnabledState)
        {
            component.IsEnabledState = false;
            Routines.StopAll(component);
            Call(component, static c => c.CallDisabled());
        }
        component.IsDestroyed = true;
        _hasDestroyedComponents = true;
        if (component.IsCreated)
            Call(component, static c => c.CallDestroyed());
    }

    private static void CollectDepthFirst(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            CollectDepthFirst(children[i].Owner, into);
    }

    private void RunStarts()
    {
        int count = _pendingStart.Count;
        for (int i = 0; i < count; i++)
        {
            Component component = _pendingStart[i];
            if (component.IsStarted || !component.IsActive)
                continue;
            component.IsStarted = true;
            Call(component, static c => c.CallStarted());
        }
        _pendingStart.RemoveRange(0, count);
    }

    private void RunFrameCalls()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            Component component = _components[i];
            if (component.IsStarted && component.IsActive)
                Call(component, static c => c.CallFrame());
        }
    }

    private void RunAnimators()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Animator { IsStarted: true, IsActive: true } animator)
                Call(animator, static c => ((Animator)c).Advance());
        }
    }

    private void RunRendering()
    {
        if (Renderer is null)
            return;
        try
        {
            Renderer.RenderFrame(this);
        }
        catch (Exception e)
        {
            Log.WriteException(e);
        }
    }

    private void RunGui()
    {
        Gui.BeginFrame();
        for (int i = 0; i < _components.Count; i++)
        {
            Component component = _components[i];
            if (!component.IsStarted || !component.IsActive)
                continue;
            Gui.ResetMatrix();
            Call(component, static c => c.CallGui());
        }
        Gui.ResetMatrix();
        if (GuiRenderer is null)
            return;
        try
        {
            GuiRenderer.Draw(Gui.Labels, Display.Width, Display.Height);
        }
        catch (Exception e)
        {
            Log.WriteException(e);
        }
    }

    private void DestroyPending()
    {
        for (int i = 0; i < _pendingDestroy.Count; i++)
            DestroyNow(_pendingDestroy[i]);
        _pendingDestroy.Clear();
        if (_hasDestroyedComponents)
        {
            _components.RemoveAll(static c => c.IsDestroyed);
            _pendingStart.RemoveAll(static c => c.IsDestroyed);
            _hasDestroyedComponents = false;
        }
    }

    private void Call(Component component, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception e)
        {
            Log.WriteException(e, component);
        }
    }

    private static SceneObject? FindIn(IReadOnlyList<SceneObject> roots, string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            SceneObject? found = FindActive(roots[i], name);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy || (obj.Flags & SceneObjectFlags.Hidden) != 0)
            return null;
        if (obj.Name == name)
            return obj;
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject? found = FindActive(children[i].Owner, name);
            if (found is not null)
                return found;
        }
        return null;
    }
}
