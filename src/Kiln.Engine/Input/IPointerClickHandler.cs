namespace Kiln.Engine.Input;

/// <summary>The pointer was pressed and released on this node without dragging.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
