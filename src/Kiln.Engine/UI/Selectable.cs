/*
 * Turns pointer and selection events into one visual state and paints it; `Scrollbar` and `Slider`
 * build on it. Event handlers record flags in the shared `SelectableState`, then
 * `CurrentSelectionState` reduces those flags and `Interactable` to a single state, which
 * `DoStateTransition` applies to the target graphic. Property setters take the same path through
 * `OnSetProperty`. Selection goes round through the event system: `Select` only asks for it, and
 * the flag follows in `OnSelect`. Enabling and disabling paint instantly, while other changes may
 * fade.
 */
using Kiln.Engine.Core;
using Kiln.Engine.Input;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>
/// Base of the controls: it follows the pointer (over, pressed) and the selection, works out the control's state,
/// and shows it on <see cref="TargetGraphic"/> (by default the graphic on the same node) through a colour tint or a
/// sprite swap. A control that is not <see cref="Interactable"/> shows the disabled state and ignores input.
/// Pressing a control selects it.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private Transition _transition = Transition.ColorTint;
    private ColorBlock _colors = ColorBlock.Default;
    private SpriteState _spriteState;
    private Graphic? _targetGraphic;
    private readonly SelectableState _s = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // The new value is already stored, so a state worked out during this call is
            // `Disabled`. Without the `Node` test, a control with no node would match an event
            // system with nothing selected, null against null.
            if (!value && EventSystem.Current is { } es && es.CurrentSelectedNode == Node && Node is not null) es.SetSelectedNode(null);
            OnSetProperty();
        }
    }

    public Transition Transition
    {
        get => _transition;
        set { if (_transition == value) return; _transition = value; OnSetProperty(); }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set { _colors = value; OnSetProperty(); }
    }

    public SpriteState SpriteState
    {
        get => _spriteState;
        set { _spriteState = value; OnSetProperty(); }
    }

    /// <summary>The graphic that shows the state; the graphic on the same node when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set { _targetGraphic = value; OnSetProperty(); }
    }

    /// <summary>The target graphic as an image, or null.</summary>
    public Image? Image => _targetGraphic as Image;

    /// <summary>True when the control reacts to input.</summary>
    public virtual bool IsInteractable() => _interactable;

    protected bool IsPointerInside => _s.PointerInside;

    protected bool IsPointerDown => _s.PointerDown;

    protected bool HasSelection => _s.Selected;

    /// <summary>
    /// The order of the tests is the priority. After a click the pointer is still inside and the
    /// control is selected, so it shows `Selected`; `Highlighted` appears only once the selection
    /// has gone elsewhere.
    /// </summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_s.PointerDown) return SelectionState.Pressed;
            if (_s.Selected) return SelectionState.Selected;
            if (_s.PointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Makes this control the selected node of the event system.</summary>
    public virtual void Select()
    {
        var es = EventSystem.Current;
        if (es is null || _s.Selected) return;
        es.SetSelectedNode(Node);
    }

    protected override void Awake()
    {
        base.Awake();
        // Keeps a graphic assigned earlier. The lookup happens only here, so setting
        // `TargetGraphic` to null afterwards leaves nothing to paint.
        _targetGraphic ??= Node.GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        // `OnDisable` cleared the flag, but the event system may still hold this node as selected,
        // so the flag is read back before painting.
        if (EventSystem.Current is { } es && es.CurrentSelectedNode == Node) _s.Selected = true;
        DoStateTransition(CurrentSelectionState, instant: true);
    }

    protected override void OnDisable()
    {
        _s.PointerDown = false;
        _s.PointerInside = false;
        _s.Selected = false;
        // Passes `Normal` outright because `CurrentSelectionState` would give `Disabled` for a
        // non-interactable control. Being instant, it also gets past the active check in
        // `DoStateTransition`.
        DoStateTransition(SelectionState.Normal, instant: true);
    }

    private void OnSetProperty()
    {
        // In these states a setter only stores its value; `OnEnable` later paints from what was
        // stored.
        if (State is ComponentState.Attached or ComponentState.Destroyed) return;
        DoStateTransition(CurrentSelectionState, instant: false);
    }

    private void Evaluate() => DoStateTransition(CurrentSelectionState, instant: false);

    /// <summary>Shows <paramref name="state"/> on the target graphic.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        // Fades are dropped while inactive, yet the flags behind them stay recorded.
        if (!IsActiveAndEnabled && !instant) return;
        var g = _targetGraphic;
        if (g is null || IsNull(g)) return;
        switch (_transition)
        {
            case Transition.ColorTint:
                var c = state switch
                {
                    SelectionState.Highlighted => _colors.HighlightedColor,
                    SelectionState.Pressed => _colors.PressedColor,
                    SelectionState.Selected => _colors.SelectedColor,
                    SelectionState.Disabled => _colors.DisabledColor,
                    _ => _colors.NormalColor,
                };
                var m = _colors.ColorMultiplier;
                // The multiplier scales alpha too: at 2, a channel of 0.4 is passed on as 0.8.
                g.CrossFadeColor(new Color(c.r * m, c.g * m, c.b * m, c.a * m), instant ? 0 : _colors.FadeDuration, true, true);
                break;
            case Transition.SpriteSwap:
                // Graphics other than an `Image` are left unchanged in this mode.
                if (g is Image img)
                {
                    img.OverrideSprite = state switch
                    {
                        SelectionState.Highlighted => _spriteState.HighlightedSprite,
                        SelectionState.Pressed => _spriteState.PressedSprite,
                        SelectionState.Selected => _spriteState.SelectedSprite,
                        SelectionState.Disabled => _spriteState.DisabledSprite,
                        _ => null,
                    };
                }
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (IsInteractable()) Select();
        // Recorded even when not interactable, so a control enabled in mid-press shows `Pressed`.
        _s.PointerDown = true;
        Evaluate();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // Cleared without asking `IsInteractable`; otherwise a control disabled while held would
        // come back as `Pressed`.
        _s.PointerDown = false;
        Evaluate();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _s.PointerInside = true;
        Evaluate();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _s.PointerInside = false;
        Evaluate();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _s.Selected = true;
        Evaluate();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _s.Selected = false;
        Evaluate();
    }
}
