using Kiln.Engine.Input;

namespace Kiln.Engine.UI;

/// <summary>A control that raises <see cref="OnClick"/> when it is clicked (pressed and released over it, left
/// button, without a drag) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on each click.</summary>
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
