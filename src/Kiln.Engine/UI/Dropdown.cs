using Kiln.Engine.Core;
using Kiln.Engine.Input;
using Kiln.Engine.Services;

namespace Kiln.Engine.UI;

/// <summary>
/// A control that shows the chosen option (<see cref="CaptionText"/>, <see cref="CaptionImage"/>) and, when clicked,
/// opens a list of all options. The list is a copy of <see cref="Template"/> (an inactive child whose descendant
/// with a <see cref="Toggle"/> is the row to repeat, with <see cref="ItemText"/> and <see cref="ItemImage"/> inside
/// it) named "Dropdown List", drawn on its own canvas above everything, over a full-screen transparent click
/// blocker named "Blocker" under the root canvas. Choosing a row sets <see cref="Value"/>; clicking the blocker closes
/// the list. Subclasses can watch or change how rows and the blocker are made through the protected hooks.
/// </summary>
public partial class Dropdown : Selectable, IPointerClickHandler
{
    private RectTransform? _template;
    private Text? _captionText;
    private Image? _captionImage;
    private Text? _itemText;
    private Image? _itemImage;
    private int _value;
    private readonly List<OptionData> _options = new();
    private readonly DropdownState _s = new();

    /// <summary>Raised with the new index when <see cref="Value"/> changes.</summary>
    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>The inactive child that the open list is copied from.</summary>
    public RectTransform? Template
    {
        get => _template;
        set { _template = value; _s.ValidTemplate = false; }
    }

    public Text? CaptionText
    {
        get => _captionText;
        set { _captionText = value; RefreshShownValue(); }
    }

    public Image? CaptionImage
    {
        get => _captionImage;
        set { _captionImage = value; RefreshShownValue(); }
    }

    /// <summary>The label inside the template's item.</summary>
    public Text? ItemText
    {
        get => _itemText;
        set { _itemText = value; _s.ValidTemplate = false; }
    }

    /// <summary>The image inside the template's item.</summary>
    public Image? ItemImage
    {
        get => _itemImage;
        set { _itemImage = value; _s.ValidTemplate = false; }
    }

    /// <summary>The options, in order. Call <see cref="RefreshShownValue"/> after changing the list directly.</summary>
    public List<OptionData> Options
    {
        get => _options;
        set
        {
            _options.Clear();
            if (value is not null) _options.AddRange(value);
            RefreshShownValue();
        }
    }

    /// <summary>Index of the chosen option, clamped to the options. Setting a new index raises <see cref="OnValueChanged"/>.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => _s.List is not null && !IsNull(_s.List);

    private void Set(int value, bool send)
    {
        int v = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        if (v == _value && value == _value) return;
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && send && State != ComponentState.Attached) OnValueChanged.Invoke(_value);
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        _options.AddRange(options);
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) _options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        if (Node is null || State == ComponentState.Attached) return;
        var data = _options.Count > 0 && _value < _options.Count ? _options[_value] : null;
        if (_captionText is not null && !IsNull(_captionText)) _captionText.Value = data?.Text ?? "";
        if (_captionImage is not null && !IsNull(_captionImage))
        {
            _captionImage.Sprite = data?.Image;
            _captionImage.Enabled = data?.Image is not null;
        }
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // The option list is the dropdown's own data: a copy of the node gets a copy of it.
        if (source is Dropdown d) _options.AddRange(d._options.Select(static o => new OptionData(o.Text, o.Image)));
    }

    protected override void Start()
    {
        RefreshShownValue();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        ImmediateDestroyList();
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Show();
    }

    /// <summary>Opens the list; nothing happens when it is open already, the control is not interactable, or the
    /// template is not usable (which is logged).</summary>
    public void Show()
    {
        if (!IsActive() || !IsInteractable() || IsExpanded) return;
        var rootCanvas = Node.GetComponentInParent<Canvas>()?.RootCanvas;
        if (rootCanvas is null) return;
        if (!_s.ValidTemplate && !SetupTemplate()) return;
        OpenList(rootCanvas);
    }

    /// <summary>Closes the list (destroying it and the blocker) and selects the dropdown again.</summary>
    public void Hide()
    {
        if (_s.List is not null)
        {
            var list = _s.List;
            _s.List = null;
            foreach (var item in _s.Items) DestroyItem(item);
            _s.Items.Clear();
            if (!IsNull(list)) DestroyDropdownList(list);
        }
        if (_s.Blocker is not null)
        {
            var blocker = _s.Blocker;
            _s.Blocker = null;
            if (!IsNull(blocker)) DestroyBlocker(blocker);
        }
        if (IsActive()) Select();
    }

    private void ImmediateDestroyList()
    {
        if (_s.List is not null || _s.Blocker is not null) Hide();
    }

    /// <summary>Checks the template and prepares its item row: it must have a child with a toggle whose parent has a
    /// UI rectangle, and the item's text and image must lie inside that row.</summary>
    private bool SetupTemplate()
    {
        _s.ValidTemplate = false;
        if (_template is null || IsNull(_template))
        {
            EngineLog.Error($"Dropdown '{Node.Name}': the template is not set; the list cannot open.");
            return false;
        }
        var templateNode = _template.Node;
        templateNode.SetActive(true);
        var itemToggle = templateNode.GetComponentInChildren<Toggle>();
        string? problem = null;
        if (itemToggle is null || itemToggle.Node == templateNode)
            problem = "it must have a child with a Toggle component serving as the item";
        else if (itemToggle.Node.Parent?.Transform is not UI.RectTransform)
            problem = "the parent of the item (the node with the Toggle) must have a RectTransform";
        else if (_itemText is not null && !_itemText.Node.IsChildOf(itemToggle.Node))
            problem = "the item text must be on the item or below it";
        else if (_itemImage is not null && !_itemImage.Node.IsChildOf(itemToggle.Node))
            problem = "the item image must be on the item or below it";
        if (problem is not null)
        {
            templateNode.SetActive(false);
            EngineLog.Error($"Dropdown '{Node.Name}': the template '{templateNode.Name}' is not valid: {problem}.");
            return false;
        }
        var item = itemToggle!.Node.GetComponent<DropdownItem>() ?? itemToggle.Node.AddComponent<DropdownItem>();
        item.Text = _itemText;
        item.Image = _itemImage;
        item.Toggle = itemToggle;
        var canvas = templateNode.GetComponent<Canvas>() ?? templateNode.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 30000;
        if (templateNode.GetComponent<GraphicRaycaster>() is null) templateNode.AddComponent<GraphicRaycaster>();
        templateNode.SetActive(false);
        _s.ValidTemplate = true;
        return true;
    }
}
