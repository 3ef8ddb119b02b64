using Kiln.Engine.Services;

namespace Kiln.Engine.UI;

/// <summary>
/// An event of a UI control with listeners added at run time. <see cref="Invoke"/> calls them in the order they
/// were added, on the main thread; a listener that throws is logged and the others still run. Listeners added or
/// removed while it runs take effect from the next call. Copies of a node do not copy listeners.
/// </summary>
public sealed class UIEvent
{
    // Copied on change, not on call: raising an event every frame (a scroll view while it moves) makes no garbage.
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last added occurrence of the listener; an unknown listener is ignored.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            var l = listeners[i];
            try
            {
                l();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, "UI event listener");
            }
        }
    }
}
