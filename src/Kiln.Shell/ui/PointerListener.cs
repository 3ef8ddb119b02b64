using Kiln.Engine.Core;
using Kiln.Engine.Input;
using Kiln.Lua;

namespace Kiln.Shell.UI;

/// <summary>
/// Forwards pointer presses on the node and the matching releases to a script, each with the node, the
/// pointer event and <see cref="data"/>. Found or added with <c>Get</c>. Main thread only.
/// </summary>
/// <remarks>The listener owns both references and releases them when the node is destroyed;
/// <see cref="data"/> is left as it is.</remarks>
public class PointerListener : Component, IPointerDownHandler, IPointerUpHandler
{
    private LuaFunction? _down, _up;

    /// <summary>Called with (node, event, <see cref="data"/>) when the pointer is pressed on the node.</summary>
    public LuaFunction? PointerDown
    {
        get => _down;
        set => ListenerRefs.Replace(ref _down, value);
    }

    /// <summary>Called with (node, event, <see cref="data"/>) when a press that began on the node is released.</summary>
    public LuaFunction? PointerUp
    {
        get => _up;
        set => ListenerRefs.Replace(ref _up, value);
    }

    /// <summary>Any value, passed back unchanged as the last argument.</summary>
    public object? data;

    public static PointerListener Get(Node node) => ListenerRefs.Target(node).GetOrAddComponent<PointerListener>();

    public static PointerListener Get(Transform transform) => ListenerRefs.Target(transform).GetOrAddComponent<PointerListener>();

    public static PointerListener Get(Component component) => ListenerRefs.Target(component).GetOrAddComponent<PointerListener>();

    /// <summary>As <see cref="Get(Node)"/>, then sets <see cref="data"/> (also to nothing).</summary>
    public static PointerListener Get(Node node, object? data) => With(Get(node), data);

    public static PointerListener Get(Transform transform, object? data) => With(Get(transform), data);

    public static PointerListener Get(Component component, object? data) => With(Get(component), data);

    private static PointerListener With(PointerListener listener, object? data)
    {
        listener.data = data;
        return listener;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (ListenerRefs.IsSet(_down)) _down!.Call(Node, eventData, data);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (ListenerRefs.IsSet(_up)) _up!.Call(Node, eventData, data);
    }

    protected override void OnCloned(Component source)
    {
        _down = _up = null;
    }

    protected override void OnDestroy()
    {
        PointerDown = null;
        PointerUp = null;
    }
}
