using Kiln.Engine.Core;
using Kiln.Engine.Services;

namespace Kiln.Engine.Input;

/// <summary>
/// Delivers events to the handler components of nodes. A node handles an event kind when one of its live
/// components implements the kind's interface; <see cref="ExecuteHierarchy{T}"/> walks from a node up to the
/// first ancestor that does, which is how a click on a child reaches its parent's button. An exception thrown by
/// a handler is logged and the other handlers still run.
/// </summary>
public static class ExecuteEvents
{
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnterHandler = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExitHandler = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDownHandler = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUpHandler = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClickHandler = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDragHandler = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDragHandler = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> DragHandler = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDragHandler = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IDropHandler, BaseEventData> DropHandler = static (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> ScrollHandler = static (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<ISelectHandler, BaseEventData> SelectHandler = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> DeselectHandler = static (h, d) => h.OnDeselect(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelectedHandler = static (h, d) => h.OnUpdateSelected(d);

    /// <summary>Calls every live handler of kind <typeparamref name="T"/> on <paramref name="target"/> itself.
    /// Returns true when there was at least one.</summary>
    public static bool Execute<T>(Node? target, BaseEventData eventData, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed) return false;
        bool any = false;
        var comps = target.Components;
        // A handler may add or remove components; walk a copy only when there is something to call.
        Component[]? snapshot = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && comps[i].IsActiveAndEnabled)
            {
                snapshot = comps.ToArray();
                break;
            }
        }
        if (snapshot is null) return false;
        foreach (var c in snapshot)
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            any = true;
            try
            {
                functor(handler, eventData);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"{typeof(T).Name} of {c.GetType().Name} on '{target.Name}'");
            }
        }
        return any;
    }

    /// <summary>Sends the event to the nearest node at or above <paramref name="root"/> that handles it, and returns
    /// that node (null when none does).</summary>
    public static Node? ExecuteHierarchy<T>(Node? root, BaseEventData eventData, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        for (var n = root; n is not null; n = n.Parent)
            if (Execute(n, eventData, functor)) return n;
        return null;
    }

    /// <summary>True when a live component of <paramref name="node"/> handles kind <typeparamref name="T"/>.</summary>
    public static bool CanHandleEvent<T>(Node? node) where T : class, IEventSystemHandler
    {
        if (node is null || node.IsDestroyed) return false;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The nearest node at or above <paramref name="node"/> that handles kind <typeparamref name="T"/>, or null.</summary>
    public static Node? GetEventHandler<T>(Node? node) where T : class, IEventSystemHandler
    {
        for (var n = node; n is not null; n = n.Parent)
            if (CanHandleEvent<T>(n)) return n;
        return null;
    }
}
