namespace Kiln.Engine.Input;

/// <summary>This node became the event system's selected node.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
