namespace Kiln.Engine.Input;

/// <summary>A pointer button was pressed over this node (or a node below it that does not handle presses).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
