namespace Kiln.Engine.Input;

/// <summary>The button of a drag that this node handled was released.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
