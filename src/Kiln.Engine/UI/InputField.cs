using Kiln.Engine.Core;
using Kiln.Engine.Input;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>
/// A text box. Selecting it (pressing it) starts an edit: typed text from the input source is inserted at the
/// caret, Backspace and Delete remove characters, Left, Right, Home and End move the caret, which blinks every
/// <see cref="CaretBlinkRate"/> seconds. <see cref="OnValueChanged"/> reports every change of the text; Enter (on a
/// single-line field) or losing the selection ends the edit and raises <see cref="OnEndEdit"/>; Escape ends it too
/// after restoring the text the edit began with. <see cref="TextComponent"/> shows the text (masked for passwords),
/// <see cref="Placeholder"/> is shown while the text is empty.
/// </summary>
public partial class InputField : Selectable, IUpdateSelectedHandler
{
    private string _text = "";
    private Text? _textComponent;
    private Graphic? _placeholder;
    private int _characterLimit;
    private InputContentType _contentType;
    private InputLineType _lineType;
    private InputCaret? _caret;
    private readonly InputFieldState _s = new();

    /// <summary>Raised with the new text after every change.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the final text when an edit ends.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text when Enter ends an edit (before <see cref="OnEndEdit"/>).</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    public Text? TextComponent
    {
        get => _textComponent;
        set { _textComponent = value; UpdateLabel(); }
    }

    public Graphic? Placeholder
    {
        get => _placeholder;
        set { _placeholder = value; UpdateLabel(); }
    }

    /// <summary>Most characters the text may hold; 0 means no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) Text = _text[.._characterLimit];
        }
    }

    public InputContentType ContentType
    {
        get => _contentType;
        set { _contentType = value; UpdateLabel(); }
    }

    public InputLineType LineType
    {
        get => _lineType;
        set { _lineType = value; UpdateLabel(); }
    }

    /// <summary>The character that masked text shows for each character.</summary>
    public char AsteriskChar { get; set; } = '*';

    /// <summary>Seconds of one blink (shown half, hidden half); 0 keeps the caret shown.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>Width of the caret in layout units.</summary>
    public float CaretWidth { get; set; } = 2f;

    public Color CaretColor { get; set; } = new(0.196f, 0.196f, 0.196f, 1f);

    /// <summary>The text can be selected but not changed.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>True while an edit is under way.</summary>
    public bool IsFocused => _s.Focused;

    /// <summary>The text. Setting it (validated for the content type and cut to the limit) raises <see cref="OnValueChanged"/>
    /// when it changes.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>The caret's place as a character index (0 before the first character).</summary>
    public int CaretPosition
    {
        get => Math.Clamp(_s.Caret, 0, _text.Length);
        set
        {
            _s.Caret = Math.Clamp(value, 0, _text.Length);
            RestartBlink();
        }
    }

    /// <summary>The text as shown: masked for passwords and pins.</summary>
    public string DisplayText => _contentType is InputContentType.Password or InputContentType.Pin ? new string(AsteriskChar, _text.Length) : _text;

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        var sb = new System.Text.StringBuilder(value.Length);
        foreach (var c in value)
        {
            if (_characterLimit > 0 && sb.Length >= _characterLimit) break;
            if (IsValidChar(sb.ToString(), sb.Length, c)) sb.Append(c);
        }
        var v = sb.ToString();
        if (v == _text) return;
        _text = v;
        _s.Caret = Math.Min(_s.Caret, _text.Length);
        if (!_s.Focused) _s.Caret = _text.Length;
        UpdateLabel();
        if (notify && State != ComponentState.Attached) OnValueChanged.Invoke(_text);
    }

    /// <summary>Starts an edit (the field must be selected to receive keys).</summary>
    public void ActivateInputField()
    {
        if (_s.Focused || _textComponent is null || !IsActive() || !IsInteractable()) return;
        _s.Focused = true;
        _s.OriginalText = _text;
        _s.Caret = _text.Length;
        RestartBlink();
        UpdateLabel();
    }

    /// <summary>Ends an edit and raises <see cref="OnEndEdit"/>; nothing happens when no edit runs.</summary>
    public void DeactivateInputField()
    {
        if (!_s.Focused) return;
        _s.Focused = false;
        UpdateLabel();
        OnEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!_s.Focused || _textComponent is null || eventData.Button != PointerButton.Left) return;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(_textComponent.RectTransform, eventData.Position, eventData.PressEventCamera, out var local))
            CaretPosition = CaretIndexAt(local);
    }

    /// <summary>The character index nearest to a point in the text component's space.</summary>
    private int CaretIndexAt(System.Numerics.Vector2 local)
    {
        var g = _textComponent!.Generation;
        int line = 0;
        for (int k = 0; k < g.VisibleLineCount; k++)
            if (local.Y <= g.Lines[k].TopY) line = k;
        int best = _text.Length;
        float bestDist = float.MaxValue;
        for (int i = 0; i < g.Characters.Count; i++)
        {
            var c = g.Characters[i];
            if (c.Line != line) continue;
            float d = MathF.Abs(c.X - local.X);
            if (d < bestDist)
            {
                bestDist = d;
                best = i;
            }
        }
        return Math.Min(best, _text.Length);
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // A caret copied with the node belongs to the copy; one outside the copied tree stays with the original.
        if (_caret is not null && !_caret.Node.IsChildOf(Node)) _caret = null;
    }

    protected override void LateUpdate()
    {
        bool visible = CaretVisible();
        if (visible != _s.CaretShown || (_caret is not null && _caret.Position != CaretPosition))
        {
            _s.CaretShown = visible;
            UpdateCaret();
        }
    }

    private bool CaretVisible()
    {
        if (!_s.Focused || ReadOnly) return false;
        if (CaretBlinkRate <= 0) return true;
        double t = Time.RealtimeSinceStartup - _s.BlinkStart;
        return t % CaretBlinkRate < CaretBlinkRate * 0.5;
    }

    private void RestartBlink()
    {
        _s.BlinkStart = World.HasCurrent ? Time.RealtimeSinceStartup : 0;
        _s.CaretShown = CaretVisible();
        UpdateCaret();
    }

    /// <summary>Shows the text or the placeholder.</summary>
    private void UpdateLabel()
    {
        if (Node is null || State == ComponentState.Attached) return;
        if (_textComponent is not null && !IsNull(_textComponent))
        {
            _textComponent.Value = DisplayText;
            if (_lineType == InputLineType.SingleLine) _textComponent.HorizontalOverflow = HorizontalWrapMode.Overflow;
        }
        if (_placeholder is not null && !IsNull(_placeholder)) _placeholder.Enabled = _text.Length == 0;
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (_textComponent is null || IsNull(_textComponent) || Node is null) return;
        if (_caret is null || _caret.IsDestroyPending)
        {
            if (!_s.Focused) return;
            _caret = InputCaret.Create(this, _textComponent);
        }
        _caret.Show(_s.CaretShown && _s.Focused, CaretPosition, CaretWidth, CaretColor);
    }
}
