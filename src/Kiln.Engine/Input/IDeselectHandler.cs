namespace Kiln.Engine.Input;

/// <summary>This node stopped being the selected node.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}
