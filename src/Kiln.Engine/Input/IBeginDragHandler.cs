namespace Kiln.Engine.Input;

/// <summary>The pointer moved past the drag threshold with a button held: a drag on this node begins.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
