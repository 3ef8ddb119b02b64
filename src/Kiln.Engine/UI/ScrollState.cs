using System.Numerics;

namespace Kiln.Engine.UI;

/// <summary>Motion state of a scroll view, in a read-only field so that copies of a node start at rest.</summary>
internal sealed class ScrollState
{
    public Vector2 Velocity;
    public bool Dragging;
    public bool Scrolling;
    public bool BoundsDirty;
    public Vector2 PointerStartLocal;
    public Vector2 ContentStartPosition;
    public Vector2 ViewMin, ViewSize, ContentMin, ContentSize;
    public Vector2 PrevViewMin, PrevViewSize, PrevContentMin, PrevContentSize, PrevPosition;
    public bool HasPrev;
}
