namespace Kiln.Engine.Input;

/// <summary>The pointer button that was pressed on this node was released, wherever the pointer is.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
