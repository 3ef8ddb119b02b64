namespace Kiln.Engine.Input;

/// <summary>A drag ended with the pointer over this node.</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
