namespace Haul;

/// <summary>An event bus keyed by event type.</summary>
public class EventCenter
{
    readonly Dictionary<Type, Delegate> _handlers = new();

    public void Register<T>(Action<T> handler)
    {
        _handlers[typeof(T)] = _handlers.TryGetValue(typeof(T), out var existing)
            ? Delegate.Combine(existing, handler)
            : handler;
    }

    /// <summary>Removes the handler; the type is dropped when none is left.</summary>
    public void UnRegister<T>(Action<T> handler)
    {
        if (!_handlers.TryGetValue(typeof(T), out var existing)) return;
        var rest = Delegate.Remove(existing, handler);
        if (rest == null) _handlers.Remove(typeof(T));
        else _handlers[typeof(T)] = rest;
    }

    /// <summary>Calls the handlers of <typeparamref name="T"/>, if there are any.</summary>
    public void Send<T>(T e)
    {
        if (_handlers.TryGetValue(typeof(T), out var handlers)) ((Action<T>)handlers)(e);
    }

    /// <summary>Whether any handler of <typeparamref name="T"/> is registered.</summary>
    public bool Has<T>() => _handlers.ContainsKey(typeof(T));
}

/// <summary>The static per-type form of <see cref="EventCenter"/>.</summary>
public static class EventCenter<T>
{
    static Action<T>? _handlers;

    static EventCenter() => Statics.OnReset(Clear);

    public static void Register(Action<T> handler) => _handlers += handler;
    public static void UnRegister(Action<T> handler) => _handlers -= handler;
    public static void Send(T e) => _handlers?.Invoke(e);
    public static void Clear() => _handlers = null;
}
