using Kiln.Engine.Services;

namespace Kiln.Engine.UI;

/// <summary>
/// An event of a UI control that carries a value (the new state of a toggle, the value of a slider, the text of an
/// input field). Same rules as <see cref="UIEvent"/>.
/// </summary>
public sealed class UIEvent<T>
{
    // Copied on change, not on call: raising an event every frame (a scroll view while it moves) makes no garbage.
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last added occurrence of the listener; an unknown listener is ignored.</summary>
    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            var l = listeners[i];
            try
            {
                l(value);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"UI event listener ({typeof(T).Name})");
            }
        }
    }
}
