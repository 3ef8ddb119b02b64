using Kiln.Engine.Core;
using Kiln.Engine.Input;

namespace Kiln.Shell.Script;

/// <summary>
/// The click bridge for shell-side callbacks: calls <see cref="onClick"/> with the node when the
/// node is clicked. Found or added with <see cref="Get(Node)"/>. Main thread only.
/// </summary>
public class EventListener : Component, IPointerClickHandler
{
    /// <summary>Called with the node on every click; nothing happens while it is null.</summary>
    public Action<Node>? onClick;

    /// <summary>The node's listener, added when it has none.</summary>
    /// <exception cref="ArgumentNullException">The node is missing or destroyed.</exception>
    public static EventListener Get(Node node) => LuaListener.Target(node).GetOrAddComponent<EventListener>();

    /// <summary>The listener of the component's node (a transform or any other component), added when it has none.</summary>
    /// <exception cref="ArgumentNullException">The component is missing or destroyed.</exception>
    public static EventListener Get(Component component) => LuaListener.Target(component).GetOrAddComponent<EventListener>();

    /// <summary>A click on the node: calls <see cref="onClick"/> with the node when it is set.</summary>
    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(Node);
}
