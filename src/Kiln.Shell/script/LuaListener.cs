using Kiln.Engine.Core;
using Kiln.Engine.Input;
using Kiln.Lua;

namespace Kiln.Shell.Script;

/// <summary>
/// Calls script functions when its node first becomes active (<see cref="onStart"/>), is clicked
/// (<see cref="onClick"/>) or is destroyed (<see cref="onDestroy"/>), passing back <see cref="data"/>.
/// Found or added with <see cref="Get(Node)"/>. Main thread only.
/// </summary>
/// <remarks>
/// The listener owns its three function references: assigning one hands it over (the one it
/// replaces is released), and destruction releases them all. A reference whose state was closed
/// (a script restart) compares equal to null and is skipped.
/// </remarks>
public class LuaListener : Component, IPointerClickHandler
{
    private LuaFunction? _onStart;
    private LuaFunction? _onDestroy;
    private LuaFunction? _onClick;

    /// <summary>Called with (<see cref="data"/>) before the listener's first frame step, once.</summary>
    public LuaFunction? onStart
    {
        get => _onStart;
        set => Replace(ref _onStart, value);
    }

    /// <summary>Called with (<see cref="data"/>) when the listener is destroyed, once.</summary>
    public LuaFunction? onDestroy
    {
        get => _onDestroy;
        set => Replace(ref _onDestroy, value);
    }

    /// <summary>Called with (the node, <see cref="data"/>, the pointer event) on every click.</summary>
    public LuaFunction? onClick
    {
        get => _onClick;
        set => Replace(ref _onClick, value);
    }

    /// <summary>Any value, passed back to every call; cleared when the listener is destroyed.</summary>
    public object? data;

    /// <summary>The node's listener, added when it has none.</summary>
    /// <exception cref="ArgumentNullException">The node is missing or destroyed.</exception>
    public static LuaListener Get(Node node) => Target(node).GetOrAddComponent<LuaListener>();

    /// <summary>The listener of the component's node (a transform or any other component), added when it has none.</summary>
    /// <exception cref="ArgumentNullException">The component is missing or destroyed.</exception>
    public static LuaListener Get(Component component) => Target(component).GetOrAddComponent<LuaListener>();

    /// <summary>As <see cref="Get(Node)"/>, and sets <see cref="data"/>.</summary>
    public static LuaListener Get(Node node, object? data)
    {
        var listener = Get(node);
        listener.data = data;
        return listener;
    }

    /// <summary>As <see cref="Get(Component)"/>, and sets <see cref="data"/>.</summary>
    public static LuaListener Get(Component component, object? data)
    {
        var listener = Get(component);
        listener.data = data;
        return listener;
    }

    /// <summary>A click on the node: calls <see cref="onClick"/> with (node, data, event) when it is set.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (_onClick != null) _onClick.Call(Node, data, eventData);
    }

    protected override void Start()
    {
        if (_onStart != null) _onStart.Call(data);
    }

    protected override void OnDestroy()
    {
        try
        {
            if (_onDestroy != null) _onDestroy.Call(data);
        }
        finally
        {
            Replace(ref _onDestroy, null);
            Replace(ref _onStart, null);
            Replace(ref _onClick, null);
            data = null;
        }
    }

    private static void Replace(ref LuaFunction? field, LuaFunction? value)
    {
        if (ReferenceEquals(field, value)) return;
        field?.Release();
        field = value;
    }

    internal static Node Target(Node? node) =>
        EngineObject.IsNull(node) ? throw new ArgumentNullException(nameof(node), "A listener needs a live node, transform or component; got nothing.") : node!;

    internal static Node Target(Component? component) =>
        EngineObject.IsNull(component) ? throw new ArgumentNullException(nameof(component), "A listener needs a live node, transform or component; got nothing.") : component!.Node;
}
