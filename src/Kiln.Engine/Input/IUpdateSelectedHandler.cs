namespace Kiln.Engine.Input;

/// <summary>Called every frame on the selected node, for keyboard input.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
