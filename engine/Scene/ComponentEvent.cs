using System.Reflection;
using System.Text.Json;
using Mirvo.Engine.Logging;

namespace Mirvo.Engine.Scene;

/// <summary>
/// An event without arguments that a component offers to the scene and to other components: its
/// listeners are called in the order they were added, those wired in the scene file first (they are
/// added as the scene loads). In a scene file its value lists the listeners, each a public method
/// without arguments of a component:
/// <code>"onOpened": [ { "object": "Crate/Lid", "component": "Glow", "method": "Show" } ]</code>
/// <para>
/// A listener that throws is written to the engine log as an exception and the others still run; one
/// whose component has been destroyed is passed over. Raising allocates nothing; listeners added or
/// removed while it is raised take effect from the next raise. An object copy keeps the listeners wired
/// in scene data (pointing into the copy where they pointed into the template) and none added by code.
/// </para>
/// </summary>
public sealed class ComponentEvent : ISceneReadable, ISceneCopyable
{
    private readonly Lock _gate = new();
    private Listener[] _listeners = [];

    /// <summary>Number of listeners.</summary>
    public int Count => _listeners.Length;

    /// <summary>Adds a listener at the end; the same listener may be added twice and is then called twice.</summary>
    public void Add(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Append(new Listener(listener, Wired: false));
    }

    /// <summary>Removes the last registration of <paramref name="listener"/> (wired or added); an unknown listener is ignored.</summary>
    public void Remove(Action listener)
    {
        lock (_gate)
        {
            int index = _listeners.Length - 1;
            while (index >= 0 && !_listeners[index].Call.Equals(listener))
                index--;
            if (index < 0)
                return;
            var next = new Listener[_listeners.Length - 1];
            Array.Copy(_listeners, 0, next, 0, index);
            Array.Copy(_listeners, index + 1, next, index, next.Length - index);
            _listeners = next;
        }
    }

    /// <summary>Calls every listener in order.</summary>
    public void Raise()
    {
        Listener[] listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            Action call = listeners[i].Call;
            var owner = call.Target as Component;
            if (owner is { IsDestroyed: true })
                continue;
            try
            {
                call();
            }
            catch (Exception e)
            {
                (owner?.SceneObject?.Engine.Log ?? EngineLog.Current).WriteException(e, owner);
            }
        }
    }

    /// <summary>Wires <paramref name="method"/> (public, no arguments) of <paramref name="target"/> as a listener of scene data.</summary>
    internal void AddWired(Component target, MethodInfo method) =>
        Append(new Listener(method.CreateDelegate<Action>(target), Wired: true));

    /// <summary>Reads the listeners of a scene file (see the class summary) and wires them once the scene's objects exist.</summary>
    public void ReadFrom(JsonElement json, SceneValueReader reader, SceneReadContext context, string where) =>
        reader.ReadListeners(json, this, context, where);

    object ISceneCopyable.CopyForObject(SceneObjectCopier copier)
    {
        var copy = new ComponentEvent();
        foreach (Listener listener in _listeners)
        {
            if (listener.Wired)
                copy.AddWired(copier.Map((Component)listener.Call.Target!), listener.Call.Method);
        }
        return copy;
    }

    private void Append(Listener listener)
    {
        lock (_gate)
            _listeners = [.. _listeners, listener];
    }

    private readonly record struct Listener(Action Call, bool Wired);
}
