namespace Kiln.Engine.Input;

/// <summary>The pointer left this node and everything below it.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
