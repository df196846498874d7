using Mirvo.Engine.Logging;

namespace Mirvo.Engine;

/// <summary>
/// An engine event whose listeners are called in the order they were added. Raising it allocates
/// nothing; listeners added or removed while it is raised take effect from the next raise.
/// <para>
/// A listener that throws is written to the log as an exception entry and the other listeners are
/// still called: one faulty listener must not stop what raised the event (a camera's drawing).
/// </para>
/// </summary>
public sealed class SceneEvent<T>
{
    private readonly Lock _gate = new();
    private readonly EngineLog? _log;
    private Action<T>[] _listeners = [];

    /// <summary>An event whose failing listeners are written to the log of the engine current when it is raised.</summary>
    public SceneEvent()
    {
    }

    /// <summary>An event whose failing listeners are written to <paramref name="log"/>.</summary>
    public SceneEvent(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>Number of listeners.</summary>
    public int Count => _listeners.Length;

    /// <summary>Adds a listener at the end; the same listener may be added twice and is then called twice.</summary>
    public void Add(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (_gate)
            _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>; an unknown listener is ignored.</summary>
    public void Remove(Action<T> listener)
    {
        lock (_gate)
        {
            int index = Array.LastIndexOf(_listeners, listener);
            if (index < 0)
                return;
            var next = new Action<T>[_listeners.Length - 1];
            Array.Copy(_listeners, 0, next, 0, index);
            Array.Copy(_listeners, index + 1, next, index, next.Length - index);
            _listeners = next;
        }
    }

    /// <summary>Calls every listener in order with <paramref name="argument"/>; a listener's exception is logged, not thrown.</summary>
    public void Raise(T argument)
    {
        Action<T>[] listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](argument);
            }
            catch (Exception e)
            {
                (_log ?? EngineLog.Current).WriteException(e);
            }
        }
    }
}
