namespace Kiln.Engine.Input;

/// <summary>The mouse wheel turned with the pointer over this node.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
