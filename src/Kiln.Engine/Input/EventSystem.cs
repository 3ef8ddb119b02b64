using System.Numerics;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;

namespace Kiln.Engine.Input;

/// <summary>
/// Turns the input source's pointer and keyboard state into UI events, once per frame in the frame's input step: it finds
/// the top-most hit under the pointer through the world's raycasters, sends enter and exit as the pointer moves,
/// down, up and click for presses, begin-drag, drag, end-drag and drop for drags past
/// <see cref="PixelDragThreshold"/>, scroll for the wheel, and lets the selected node read the keyboard. One
/// event system serves a world; a canvas creates it (on a node named "EventSystem") when there is none.
/// </summary>
public sealed class EventSystem : Component
{
    private readonly EventSystemState _s = new();

    /// <summary>The live event system of the current world, or null.</summary>
    public static EventSystem? Current
    {
        get
        {
            if (!World.HasCurrent) return null;
            var es = EventSystemRegistry.Of(World.Current).EventSystem;
            return es is null || es.IsDestroyed ? null : es;
        }
    }

    /// <summary>Pixels the pointer must move with a button held before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Pixels of scrolling per step of the mouse wheel.</summary>
    public float ScrollPixelsPerStep { get; set; } = 40f;

    /// <summary>Longest time in seconds between two presses that counts them as one multiple click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>Where pointer and keys come from; null (the default) means the world's backend input.</summary>
    public IInputSource? InputOverride { get; set; }

    /// <summary>The input source in use.</summary>
    public IInputSource Input => InputOverride ?? Node.World.Backend.Input;

    /// <summary>The node that receives keyboard input (an input field being edited), or null.</summary>
    public Node? CurrentSelectedNode => EngineObject.IsNull(_s.Selected) ? null : _s.Selected;

    /// <summary>True while the pointer is over something a raycaster can hit (the UI).</summary>
    public bool IsPointerOverNode() => _s.Pointers[0] is { } p && !EngineObject.IsNull(p.PointerEnter);

    /// <summary>The record of a pointer button, or null before the first frame.</summary>
    public PointerEventData? GetPointerData(PointerButton button) => _s.Pointers[(int)button];

    /// <summary>Makes <paramref name="node"/> the selected node: the old one gets a deselect event, the new one a
    /// select event. A selection made from inside a select or deselect handler is ignored.</summary>
    public void SetSelectedNode(Node? node)
    {
        if (_s.Selecting) return;
        if (EngineObject.IsNull(node)) node = null;
        var old = CurrentSelectedNode;
        if (old == node) return;
        _s.Selecting = true;
        try
        {
            var data = new BaseEventData(this);
            ExecuteEvents.Execute(old, data, ExecuteEvents.DeselectHandler);
            _s.Selected = node;
            ExecuteEvents.Execute(node, data, ExecuteEvents.SelectHandler);
        }
        finally
        {
            _s.Selecting = false;
        }
    }

    /// <summary>Everything under a pointer position, top-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        EventSystemRegistry.Of(World.Current).RaycastAll(eventData, results);
    }

    /// <summary>Makes an event system for the current world when it has none.</summary>
    internal static void EnsureExists()
    {
        if (Current is not null) return;
        new Node("EventSystem").AddComponent<EventSystem>();
    }

    protected override void OnEnable()
    {
        var sys = EventSystemRegistry.Of(World.Current);
        if (sys.EventSystem is null || sys.EventSystem.IsDestroyed || !sys.EventSystem.IsActiveAndEnabled) sys.EventSystem = this;
    }

    protected override void OnDisable()
    {
        var sys = EventSystemRegistry.Of(World.Current);
        if (sys.EventSystem == this) sys.EventSystem = null;
        var left = _s.Pointers[0];
        if (left is not null) SendExitToHovered(left);
    }

    /// <summary>Turns this frame's input into UI events; the UI's input step of the frame calls it for the live
    /// event system.</summary>
    internal void Process()
    {
        var input = Input;
        var position = input.PointerPosition;
        var hits = _s.Hits;
        var probe = _s.Pointers[0] ?? (_s.Pointers[0] = new PointerEventData(this));
        probe.Position = position;
        // A pointer that rests over a UI that did not change last frame hits what it hit before; the
        // raycast through every graphic is the costliest part of a quiet frame.
        bool quiet = _s.HasLast && position == _s.LastPosition && input.WheelDelta == Vector2.Zero
            && !EventSystemRegistry.Of(World.Current).TargetsChangedLastFrame && !AnyButtonActivity(input)
            && (hits.Count == 0 || !EngineObject.IsNull(hits[0].Node));
        if (!quiet) RaycastAll(probe, hits);
        var hit = hits.Count > 0 ? hits[0] : default;
        var hitNode = hit.Node;

        for (int b = 0; b < 3; b++)
        {
            var data = _s.Pointers[b] ??= new PointerEventData(this);
            data.Reset();
            data.Button = (PointerButton)b;
            data.Delta = _s.HasLast ? position - _s.LastPosition : Vector2.Zero;
            data.Position = position;
            data.ScrollDelta = b == 0 ? input.WheelDelta * ScrollPixelsPerStep : Vector2.Zero;
            data.PointerCurrentRaycast = hit;

            bool pressed = input.WasPointerPressed(b);
            bool released = input.WasPointerReleased(b);
            if (pressed) ProcessPress(data, hitNode);
            if (released) ProcessRelease(data, hitNode);
            if (b == 0) UpdateHover(data, hitNode);
            else data.PointerEnter = _s.Pointers[0]!.PointerEnter;
            if (input.IsPointerDown(b) && !released) ProcessDrag(data);
        }
        _s.LastPosition = position;
        _s.HasLast = true;

        var left = _s.Pointers[0]!;
        if (left.IsScrolling()) ExecuteEvents.ExecuteHierarchy(hitNode, left, ExecuteEvents.ScrollHandler);

        var selected = CurrentSelectedNode;
        if (selected is not null) ExecuteEvents.Execute(selected, new BaseEventData(this), ExecuteEvents.UpdateSelectedHandler);
    }

    private static bool AnyButtonActivity(IInputSource input)
    {
        for (int b = 0; b < 3; b++)
            if (input.IsPointerDown(b) || input.WasPointerPressed(b) || input.WasPointerReleased(b)) return true;
        return false;
    }

    private void ProcessPress(PointerEventData data, Node? hit)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        // A press on something that cannot be selected takes the selection away (an input field ends its edit).
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        if (selectable != CurrentSelectedNode) SetSelectedNode(null);

        var pressed = ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        float now = Time.RealtimeSinceStartup;
        if (pressed is not null && pressed == data.LastPress && now - data.ClickTime < MultiClickTime) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = hit;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
    }

    private void ProcessRelease(PointerEventData data, Node? hit)
    {
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        else if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.DropHandler);
        data.EligibleForClick = false;
        if (data.PointerPress is not null) data.LastPress = data.PointerPress;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag is not null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        data.Dragging = false;
        data.PointerDrag = null;
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag is null || EngineObject.IsNull(data.PointerDrag) || !data.IsPointerMoving()) return;
        if (!data.Dragging)
        {
            float t = PixelDragThreshold;
            if (data.UseDragThreshold && (data.PressPosition - data.Position).LengthSquared() < t * t) return;
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
            data.EligibleForClick = false;
        }
        // Once a drag runs, the press no longer becomes a click.
        if (data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    /// <summary>Sends exit to the nodes the pointer left and enter to those it came over, up to their common ancestor.</summary>
    private static void UpdateHover(PointerEventData data, Node? newEnter)
    {
        if (EngineObject.IsNull(newEnter)) newEnter = null;
        var old = EngineObject.IsNull(data.PointerEnter) ? null : data.PointerEnter;
        if (newEnter is null || old is null)
        {
            SendExitToHovered(data);
            if (newEnter is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (old == newEnter) return;
        var common = CommonRoot(old, newEnter);
        for (var t = old; t is not null && t != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t, data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Remove(t);
        }
        data.PointerEnter = newEnter;
        for (var t = newEnter; t is not null && t != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(t);
        }
    }

    private static void SendExitToHovered(PointerEventData data)
    {
        // Innermost first, the reverse of the order they were entered in.
        var hovered = data.Hovered.ToArray();
        for (int i = hovered.Length - 1; i >= 0; i--)
            if (!EngineObject.IsNull(hovered[i])) ExecuteEvents.Execute(hovered[i], data, ExecuteEvents.PointerExitHandler);
        data.Hovered.Clear();
        data.PointerEnter = null;
    }

    private static Node? CommonRoot(Node? a, Node? b)
    {
        if (a is null || b is null) return null;
        for (var x = a; x is not null; x = x.Parent)
        {
            for (var y = b; y is not null; y = y.Parent)
                if (x == y) return x;
        }
        return null;
    }
}
