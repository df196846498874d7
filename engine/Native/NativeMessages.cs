using System.Collections.Concurrent;
using System.Reflection;
using Mirvo.Engine.Scene;

namespace Mirvo.Engine.Native;

/// <summary>
/// Messages from native code to a named scene object: queued from any thread, delivered on the main
/// thread in the native-message phase to a method taking one string on a component of the first
/// active object of that name.
/// </summary>
public sealed class NativeMessages
{
    private readonly ConcurrentQueue<(string Target, string Method, string Text)> _queue = new();
    private readonly ConcurrentDictionary<(Type, string), MethodInfo> _methods = new();
    private readonly Engine _engine;

    internal NativeMessages(Engine engine) => _engine = engine;

    /// <summary>Messages waiting for the next native-message phase.</summary>
    public int Pending => _queue.Count;

    /// <summary>Queues <paramref name="text"/> for <paramref name="method"/> on the object named <paramref name="objectName"/>.</summary>
    public void Send(string objectName, string method, string? text) =>
        _queue.Enqueue((objectName ?? string.Empty, method ?? string.Empty, text ?? string.Empty));

    /// <summary>Queues a message to the current engine's objects.</summary>
    public static void SendToCurrent(string objectName, string method, string? text) =>
        (Engine.Current ?? throw new InvalidOperationException("No engine is current.")).NativeMessages.Send(objectName, method, text);

    /// <summary>Delivers the messages queued before this call; ones they send wait for the next frame.</summary>
    internal void Deliver()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var message); i++)
            DeliverOne(message.Target, message.Method, message.Text);
    }

    private void DeliverOne(string target, string method, string text)
    {
        SceneObject? receiver = _engine.FindObject(target);
        if (receiver is null)
        {
            _engine.Log.Warning($"Native message '{method}' dropped: no active object named '{target}'.");
            return;
        }
        IReadOnlyList<Component> components = receiver.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            MethodInfo? handler = FindHandler(component.GetType(), method);
            if (handler is null || !component.IsActive)
                continue;
            try
            {
                handler.Invoke(component, [text]);
            }
            catch (TargetInvocationException e)
            {
                _engine.Log.WriteException(e.InnerException ?? e, component);
            }
            return;
        }
        _engine.Log.Warning($"Native message '{method}' dropped: '{target}' has no active component with that method.");
    }

    // Only methods found are kept: the names come from native code, and keeping every name asked
    // for would let a stream of unknown names grow the table without bound.
    private MethodInfo? FindHandler(Type type, string method)
    {
        if (_methods.TryGetValue((type, method), out MethodInfo? handler))
            return handler;
        handler = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(string)]);
        if (handler is not null)
            _methods.TryAdd((type, method), handler);
        return handler;
    }
}
