using Kiln.Engine.Input;

namespace Kiln.Engine.UI;

/// <summary>One row of an open dropdown list: its toggle, label and image. The dropdown adds it to the item of its
/// template; every row of the list is a copy of that item.</summary>
public sealed class DropdownItem : UIBehaviour, IPointerEnterHandler
{
    public Text? Text { get; set; }

    public Image? Image { get; set; }

    public Toggle? Toggle { get; set; }

    /// <summary>Hovering a row selects it, as keyboard navigation would.</summary>
    public void OnPointerEnter(PointerEventData eventData) => EventSystem.Current?.SetSelectedNode(Node);
}
