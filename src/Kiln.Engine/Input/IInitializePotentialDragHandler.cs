namespace Kiln.Engine.Input;

/// <summary>A press landed on this drag handler: a drag may follow. Set UseDragThreshold to false to drag at once.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
