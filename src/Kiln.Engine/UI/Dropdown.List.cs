using System.Numerics;
using Kiln.Engine.Core;

namespace Kiln.Engine.UI;

public partial class Dropdown
{
    private void OpenList(Canvas rootCanvas)
    {
        var templateNode = _template!.Node;
        templateNode.SetActive(true);
        var list = CreateDropdownList(templateNode);
        list.Name = "Dropdown List";
        list.SetActive(true);
        _s.List = list;

        var itemTemplate = list.GetComponentInChildren<DropdownItem>(includeInactive: true)!;
        var contentRt = (RectTransform)itemTemplate.Node.Parent!.Transform;
        itemTemplate.Node.SetActive(true);
        var contentRect = contentRt.Rect;
        var itemRt = itemTemplate.RectTransform;
        var itemRect = itemRt.Rect;
        var itemLocal = new Vector2(itemRt.LocalPosition.X, itemRt.LocalPosition.Y);
        // The gap between the item's edges and the content's, kept for every row.
        var offsetMin = itemRect.Min - contentRect.Min + itemLocal;
        var offsetMax = itemRect.Max - contentRect.Max + itemLocal;
        var itemSize = itemRect.Size;

        _s.Items.Clear();
        for (int i = 0; i < _options.Count; i++)
        {
            var data = _options[i];
            var item = CreateItem(itemTemplate);
            if (item is null) continue;
            item.Node.SetParent(itemTemplate.Node.Parent);
            item.Node.SetActive(true);
            item.Node.Name = "Item " + i + (data.Text is not null ? ": " + data.Text : "");
            if (item.Toggle is not null)
            {
                item.Toggle.SetIsOnWithoutNotify(false);
                item.Toggle.SetIsOnWithoutNotify(_value == i);
                var toggle = item.Toggle;
                toggle.OnValueChanged.AddListener(_ => OnSelectItem(toggle));
            }
            if (item.Text is not null) item.Text.Value = data.Text ?? "";
            if (item.Image is not null)
            {
                item.Image.Sprite = data.Image;
                item.Image.Enabled = data.Image is not null;
            }
            _s.Items.Add(item);
        }

        var sd = contentRt.SizeDelta;
        contentRt.SizeDelta = new Vector2(sd.X, itemSize.Y * _s.Items.Count + offsetMin.Y - offsetMax.Y);
        var listRt = (RectTransform)list.Transform;
        float extra = listRt.Rect.Height - contentRt.Rect.Height;
        if (extra > 0) listRt.SizeDelta = new Vector2(listRt.SizeDelta.X, listRt.SizeDelta.Y - extra);
        for (int i = 0; i < _s.Items.Count; i++)
        {
            var rt = _s.Items[i].RectTransform;
            rt.AnchorMin = new Vector2(rt.AnchorMin.X, 0);
            rt.AnchorMax = new Vector2(rt.AnchorMax.X, 0);
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, offsetMin.Y + itemSize.Y * (_s.Items.Count - 1 - i) + itemSize.Y * rt.Pivot.Y);
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, itemSize.Y);
        }
        templateNode.SetActive(false);
        itemTemplate.Node.SetActive(false);
        _s.Blocker = CreateBlocker(rootCanvas);
    }

    private void OnSelectItem(Toggle toggle)
    {
        if (!toggle.IsOn) toggle.SetIsOnWithoutNotify(true);
        int index = -1;
        for (int i = 0; i < _s.Items.Count; i++)
        {
            if (_s.Items[i].Toggle == toggle)
            {
                index = i;
                break;
            }
        }
        if (index < 0) return;
        Value = index;
        Hide();
    }

    /// <summary>Makes the open list from the template: by default a copy of it beside it, under the same parent.</summary>
    protected virtual Node CreateDropdownList(Node template) => Node.Instantiate(template, template.Parent);

    /// <summary>Destroys the open list.</summary>
    protected virtual void DestroyDropdownList(Node list) => Destroy(list);

    /// <summary>Makes one row of the open list, called once per option in order while the list opens: by default a
    /// copy of the template row. The dropdown then names, fills and places it.</summary>
    protected virtual DropdownItem? CreateItem(DropdownItem itemTemplate) =>
        Node.Instantiate(itemTemplate.Node, itemTemplate.Node.Parent).GetComponent<DropdownItem>();

    /// <summary>Called for each row when the list closes, before the list is destroyed.</summary>
    protected virtual void DestroyItem(DropdownItem item) { }

    /// <summary>Makes the click blocker: a node named "Blocker" stretched over the root canvas, drawn just below the
    /// list, with a transparent image and a button that closes the list.</summary>
    protected virtual Node CreateBlocker(Canvas rootCanvas)
    {
        var blocker = new Node("Blocker", typeof(RectTransform));
        blocker.SetParent(rootCanvas.Node);
        var rt = (RectTransform)blocker.Transform;
        rt.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var canvas = blocker.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        var listCanvas = _s.List?.GetComponent<Canvas>();
        canvas.SortingOrder = (listCanvas?.SortingOrder ?? 30000) - 1;
        blocker.AddComponent<GraphicRaycaster>();
        var image = blocker.AddComponent<Image>();
        image.Color = Rendering.Color.clear;
        var button = blocker.AddComponent<Button>();
        button.Transition = Transition.None;
        button.OnClick.AddListener(Hide);
        return blocker;
    }

    /// <summary>Destroys the click blocker; called when the list closes.</summary>
    protected virtual void DestroyBlocker(Node blocker) => Destroy(blocker);
}
