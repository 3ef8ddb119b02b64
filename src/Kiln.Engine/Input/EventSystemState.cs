using System.Numerics;
using Kiln.Engine.Core;

namespace Kiln.Engine.Input;

/// <summary>Run-time state of an event system, in a read-only field so that copies of the node start afresh.</summary>
internal sealed class EventSystemState
{
    public readonly PointerEventData?[] Pointers = new PointerEventData?[3];
    public readonly List<RaycastResult> Hits = new();
    public Node? Selected;
    public bool Selecting;
    public Vector2 LastPosition;
    public bool HasLast;
}
