using System.Numerics;
using Kiln.Engine.Cameras;
using Kiln.Engine.Core;
using Kiln.Engine.Input;

namespace Kiln.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> that the pointer sets by pressing or dragging in
/// the area of the handle (the handle's parent, or else the fill's parent). The fill rectangle is stretched up to the
/// value (a filled image gets its fill amount instead) and the handle is anchored at it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private RectTransform? _fillRect, _handleRect;
    private SliderDirection _direction;
    private float _minValue, _maxValue = 1f, _value;
    private bool _wholeNumbers;
    private Vector2 _offset;

    /// <summary>Raised with the new value when it changes.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    public float MinValue
    {
        get => _minValue;
        set { _minValue = value; Set(_value, true); UpdateVisuals(); }
    }

    public float MaxValue
    {
        get => _maxValue;
        set { _maxValue = value; Set(_value, true); UpdateVisuals(); }
    }

    /// <summary>Only whole numbers between the bounds.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); }
    }

    /// <summary>The value, clamped to the bounds (and rounded with <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0 : Math.Clamp((Value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = float.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reverse => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Clamp(float v)
    {
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool sendCallback)
    {
        float v = Clamp(input);
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (sendCallback && State != ComponentState.Attached) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>Places the fill and the handle for the current value.</summary>
    protected void UpdateVisuals()
    {
        if (Node is null) return;
        int axis = Axis;
        float n = NormalizedValue;
        if (_fillRect is not null && !IsNull(_fillRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var img = _fillRect.Node.GetComponent<Image>();
            if (img is not null && img.Type == ImageType.Filled)
            {
                img.FillAmount = n;
            }
            else if (Reverse)
            {
                min = RectTransform.With(min, axis, 1 - n);
            }
            else
            {
                max = RectTransform.With(max, axis, n);
            }
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect is not null && !IsNull(_handleRect))
        {
            float at = Reverse ? 1 - n : n;
            _handleRect.AnchorMin = RectTransform.With(Vector2.Zero, axis, at);
            _handleRect.AnchorMax = RectTransform.With(Vector2.One, axis, at);
        }
    }

    private RectTransform? ClickRect =>
        _handleRect?.Node.Parent?.Transform as RectTransform ?? _fillRect?.Node.Parent?.Transform as RectTransform;

    private void UpdateDrag(PointerEventData e, Camera? cam)
    {
        var area = ClickRect;
        if (area is null) return;
        int axis = Axis;
        float size = RectTransform.Get(area.Rect.Size, axis);
        if (size <= 0) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.Position, cam, out var local)) return;
        local -= area.Rect.Position;
        float v = Math.Clamp((RectTransform.Get(local - _offset, axis)) / size, 0f, 1f);
        NormalizedValue = Reverse ? 1 - v : v;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || !IsInteractable()) return;
        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        if (_handleRect is not null && RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.Position, eventData.PressEventCamera))
        {
            // Pressing the handle keeps the grip point under the pointer instead of jumping.
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.Position, eventData.PressEventCamera, out var p))
                _offset = p;
        }
        else
        {
            UpdateDrag(eventData, eventData.PressEventCamera);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || !IsInteractable()) return;
        UpdateDrag(eventData, eventData.PressEventCamera);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;
}
