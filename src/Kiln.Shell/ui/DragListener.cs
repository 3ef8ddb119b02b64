using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.Input;
using Kiln.Engine.UI;
using Kiln.Lua;

namespace Kiln.Shell.UI;

/// <summary>
/// Forwards drag-and-drop on the node to a script: the start, each move and the end of a drag that began
/// on the node, and a drag of anything that ends over it. Found or added with <c>Get</c>. Main thread only.
/// </summary>
/// <remarks>
/// A move reports, besides the node and the pointer event, <see cref="pos"/>: the pointer in the local
/// space of the parent's UI rectangle (<see cref="parent"/>, looked up on the first move and then kept, so
/// a node moved under another parent still reports in the old one). A move on a node whose parent has
/// no UI rectangle is ignored. The listener owns its four references and releases them when the node is
/// destroyed.
/// </remarks>
public class DragListener : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    private LuaFunction? _onBeginDrag, _onDrag, _onEndDrag, _onDrop;

    /// <summary>Called with (node, event) when a drag starts on this node.</summary>
    public LuaFunction? onBeginDrag
    {
        get => _onBeginDrag;
        set => ListenerRefs.Replace(ref _onBeginDrag, value);
    }

    /// <summary>Called with (node, event, <see cref="pos"/>) for each move of a drag that started here.</summary>
    public LuaFunction? onDrag
    {
        get => _onDrag;
        set => ListenerRefs.Replace(ref _onDrag, value);
    }

    /// <summary>Called with (node, event) when a drag that started here ends.</summary>
    public LuaFunction? onEndDrag
    {
        get => _onEndDrag;
        set => ListenerRefs.Replace(ref _onEndDrag, value);
    }

    /// <summary>Called with (node, event) when a drag ends over this node.</summary>
    public LuaFunction? onDrop
    {
        get => _onDrop;
        set => ListenerRefs.Replace(ref _onDrop, value);
    }

    /// <summary>The parent's UI rectangle, found on the first drag move.</summary>
    public RectTransform? parent;

    /// <summary>The pointer of the last drag move, in <see cref="parent"/>'s local space.</summary>
    public Vector2 pos;

    public static DragListener Get(Node node) => ListenerRefs.Target(node).GetOrAddComponent<DragListener>();

    public static DragListener Get(Transform transform) => ListenerRefs.Target(transform).GetOrAddComponent<DragListener>();

    public static DragListener Get(Component component) => ListenerRefs.Target(component).GetOrAddComponent<DragListener>();

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (ListenerRefs.IsSet(_onBeginDrag)) _onBeginDrag!.Call(Node, eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!ListenerRefs.IsSet(_onDrag)) return;
        if (EngineObject.IsNull(parent))
        {
            parent = Node.Parent?.Transform as RectTransform;
            if (EngineObject.IsNull(parent)) return;
        }
        var camera = eventData?.EnterEventCamera;
        var screen = eventData?.Position ?? Vector2.Zero;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent!, screen, camera, out pos);
        _onDrag!.Call(Node, eventData, pos);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (ListenerRefs.IsSet(_onEndDrag)) _onEndDrag!.Call(Node, eventData);
    }

    public void OnDrop(PointerEventData eventData)
    {
        if (ListenerRefs.IsSet(_onDrop)) _onDrop!.Call(Node, eventData);
    }

    protected override void OnCloned(Component source)
    {
        _onBeginDrag = _onDrag = _onEndDrag = _onDrop = null;
        parent = null;
    }

    protected override void OnDestroy()
    {
        onBeginDrag = null;
        onDrag = null;
        onEndDrag = null;
        onDrop = null;
    }
}
