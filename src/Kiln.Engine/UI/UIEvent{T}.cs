using Kiln.Engine.Services;

namespace Kiln.Engine.UI;

/// <summary>
/// An event of a UI control that carries a value (the new state of a toggle, the value of a slider, the text of an
/// input field). Same rules as <see cref="UIEvent"/>.
/// </summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes the last added occurrence of the listener; an unknown listener is ignored.</summary>
    public void RemoveListener(Action<T> listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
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
