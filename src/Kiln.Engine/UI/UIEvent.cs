using Kiln.Engine.Services;

namespace Kiln.Engine.UI;

/// <summary>
/// An event of a UI control with listeners added at run time. <see cref="Invoke"/> calls them in the order they
/// were added, on the main thread; a listener that throws is logged and the others still run. Listeners added or
/// removed while it runs take effect from the next call. Copies of a node do not copy listeners.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes the last added occurrence of the listener; an unknown listener is ignored.</summary>
    public void RemoveListener(Action listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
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
