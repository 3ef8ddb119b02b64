namespace Kiln.Engine.UI;

/// <summary>Pointer and selection state of a control, in a read-only field so that copies of a node start afresh.</summary>
internal sealed class SelectableState
{
    public bool PointerInside;
    public bool PointerDown;
    public bool Selected;
}
