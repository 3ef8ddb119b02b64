using System.Numerics;
using Kiln.Engine.Cameras;
using Kiln.Engine.Core;

namespace Kiln.Engine.Input;

/// <summary>
/// The record of one pointer button as the event system tracks it; handlers receive it with every pointer event.
/// Positions are window pixels with the origin at the top-left (as the input source gives them); convert them
/// with <see cref="Kiln.Engine.UI.RectTransformUtility"/> and <see cref="EnterEventCamera"/> or <see cref="PressEventCamera"/>.
/// </summary>
public class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem) : base(eventSystem)
    {
    }

    public PointerButton Button { get; set; }

    /// <summary>Current pointer position.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the button was pressed.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel movement of this frame in pixels (y positive away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The node the pointer is over (the top-most hit), or null.</summary>
    public Node? PointerEnter { get; set; }

    /// <summary>The node that handled the press (its down or click handler), or null.</summary>
    public Node? PointerPress { get; set; }

    /// <summary>The node that was hit by the press, whether or not it handles it.</summary>
    public Node? RawPointerPress { get; set; }

    /// <summary>The node that handled the previous press.</summary>
    public Node? LastPress { get; set; }

    /// <summary>The node that handles the drag of this press, or null.</summary>
    public Node? PointerDrag { get; set; }

    /// <summary>The nodes the pointer is over, the hit and its ancestors that received enter events.</summary>
    public List<Node> Hovered { get; } = new();

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>True while a press may still become a click (no drag began).</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Presses in quick succession on the same node: 1 for a single click, 2 for a double click.</summary>
    public int ClickCount { get; set; }

    /// <summary>Real time in seconds of the last click.</summary>
    public float ClickTime { get; set; }

    /// <summary>True while a drag is under way.</summary>
    public bool Dragging { get; set; }

    /// <summary>When false (set by an initialize-potential-drag handler), a drag begins at the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The camera of the raycaster that found the current hit; null for screen-space overlay.</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    /// <summary>The camera of the raycaster that found the press; null for screen-space overlay.</summary>
    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public bool IsPointerMoving() => Delta.LengthSquared() > 0;

    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0;

    public override string ToString() =>
        $"button {Button}, position {Position}, delta {Delta}, press {PointerPress?.Name ?? "-"}, drag {PointerDrag?.Name ?? "-"}, over {PointerEnter?.Name ?? "-"}";
}
