using Kiln.Engine.Core;

namespace Kiln.Engine.Input;

/// <summary>What every event carries: the event system that sent it, and a flag a handler sets to say it dealt with it.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem)
    {
        EventSystem = eventSystem ?? throw new ArgumentNullException(nameof(eventSystem));
    }

    public EventSystem EventSystem { get; }

    /// <summary>True once a handler called <see cref="Use"/>.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    /// <summary>The event system's selected node.</summary>
    public Node? SelectedNode => EventSystem.CurrentSelectedNode;
}
