namespace Mirvo.Engine;

/// <summary>
/// An engine event whose listeners are called in the order they were added. Raising it allocates
/// nothing; listeners added or removed while it is raised take effect from the next raise.
/// </summary>
public sealed class SceneEvent<T>
{
    private readonly Lock _gate = new();
    private Action<T>[] _listeners = [];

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

    /// <summary>Calls every listener in order with <paramref name="argument"/>.</summary>
    public void Raise(T argument)
    {
        Action<T>[] listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
            listeners[i](argument);
    }
}
