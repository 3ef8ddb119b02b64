namespace Kiln.Engine.Input;

/// <summary>The pointer moved during a drag that this node handles.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
