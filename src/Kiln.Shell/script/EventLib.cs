namespace Kiln.Shell.Script;

/// <summary>
/// A named multicast event for shell code. Handlers take one object. <see cref="Connect"/> and
/// <see cref="Disconnect"/> are lock-free compare-and-swap updates of the handler list, so any
/// thread may call them; <see cref="Fire"/> calls the handlers on the calling thread.
/// </summary>
public sealed class EventLib
{
    private Action<object?>? mHandler;

    /// <summary>Makes an event with no handlers.</summary>
    /// <exception cref="ArgumentNullException">The name is null.</exception>
    public EventLib(string name)
    {
        mName = name ?? throw new ArgumentNullException(nameof(name));
    }

    /// <summary>The event's name, given at construction.</summary>
    public readonly string mName;

    /// <summary>How many handlers are connected now (a handler connected twice counts twice).</summary>
    public int HandlerCount => Volatile.Read(ref mHandler)?.GetInvocationList().Length ?? 0;

    /// <summary>Adds <paramref name="handler"/> at the end of the list; a handler may be connected more than once.</summary>
    /// <exception cref="ArgumentNullException">The handler is null.</exception>
    public void Connect(Action<object?> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var current = Volatile.Read(ref mHandler);
        while (true)
        {
            var next = (Action<object?>)Delegate.Combine(current, handler);
            var seen = Interlocked.CompareExchange(ref mHandler, next, current);
            if (ReferenceEquals(seen, current)) return;
            current = seen;
        }
    }

    /// <summary>Removes the last connection of <paramref name="handler"/>; a handler that is not connected is ignored.</summary>
    /// <exception cref="ArgumentNullException">The handler is null.</exception>
    public void Disconnect(Action<object?> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var current = Volatile.Read(ref mHandler);
        while (true)
        {
            var next = (Action<object?>?)Delegate.Remove(current, handler);
            if (ReferenceEquals(next, current)) return;
            var seen = Interlocked.CompareExchange(ref mHandler, next, current);
            if (ReferenceEquals(seen, current)) return;
            current = seen;
        }
    }

    /// <summary>Disconnects, one by one, every handler connected when the call began.</summary>
    public void DisconnectAll()
    {
        var current = Volatile.Read(ref mHandler);
        if (current is null) return;
        foreach (var handler in current.GetInvocationList()) Disconnect((Action<object?>)handler);
    }

    /// <summary>Calls every handler connected when the call began, in order of connection, with <paramref name="data"/>. No handlers: nothing happens.</summary>
    public void Fire(object? data) => Volatile.Read(ref mHandler)?.Invoke(data);
}
