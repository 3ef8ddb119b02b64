using System.Numerics;
using Kiln.Engine.Cameras;
using Kiln.Engine.Core;
using Kiln.Engine.Input;

namespace Kiln.Engine.UI;

/// <summary>
/// A bar whose handle shows where a view stands over its content: <see cref="Size"/> is the share of the
/// content that is visible (the handle's length as a share of the track, the handle's parent) and
/// <see cref="Value"/> where the handle stands along the track, 0 to 1. Dragging the handle moves it and
/// raises <see cref="OnValueChanged"/>; pressing the track beside the handle centres the handle on the
/// pointer. A <see cref="ScrollRect"/> keeps its bars in step with the content and moves the content when
/// a bar is dragged.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    private RectTransform? _handleRect;
    private SliderDirection _direction;
    private float _value, _size = 0.2f, _minHandle;
    private Vector2 _grab;

    /// <summary>Raised with the new value when the pointer (or a script) changes it.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>The handle; its parent is the track it moves along.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    /// <summary>The direction in which the value grows (a vertical bar of a list: bottom to top).</summary>
    public SliderDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    /// <summary>Where the handle stands along the track, 0 to 1.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The handle's length as a share of the track, 0 to 1.</summary>
    public float Size
    {
        get => _size;
        set
        {
            float s = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (s == _size) return;
            _size = s;
            UpdateVisuals();
        }
    }

    /// <summary>The shortest the handle gets, in layout units, so that it stays visible and easy to grip
    /// over a very long content (a million rows).</summary>
    public float MinHandleLength
    {
        get => _minHandle;
        set { _minHandle = float.IsFinite(value) ? Math.Max(0, value) : 0; UpdateVisuals(); }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>The handle's share of the track as drawn: <see cref="Size"/>, held to the minimum length.</summary>
    private float DrawnSize
    {
        get
        {
            float length = Track is { } t ? RectTransform.Get(t.Rect.Size, Axis) : 0;
            return length > 0 ? Math.Clamp(MathF.Max(_size, _minHandle / length), 0f, 1f) : _size;
        }
    }

    internal int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reverse => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float input, bool sendCallback)
    {
        float v = float.IsFinite(input) ? Math.Clamp(input, 0f, 1f) : 0f;
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (sendCallback && State != ComponentState.Attached) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>Anchors the handle along the track for the value and size.</summary>
    protected void UpdateVisuals()
    {
        if (Node is null || _handleRect is null || IsNull(_handleRect)) return;
        int axis = Axis;
        float size = DrawnSize;
        float start = _value * (1 - size);
        if (Reverse) start = 1 - size - start;
        var min = RectTransform.With(Vector2.Zero, axis, start);
        var max = RectTransform.With(Vector2.One, axis, start + size);
        _handleRect.AnchorMin = min;
        _handleRect.AnchorMax = max;
    }

    private RectTransform? Track => _handleRect?.Node.Parent?.Transform as RectTransform;

    /// <summary>Moves the handle so that the grip point stays under the pointer.</summary>
    private void MoveTo(PointerEventData e, Camera? cam)
    {
        if (Track is not { } track) return;
        int axis = Axis;
        float length = RectTransform.Get(track.Rect.Size, axis);
        float size = DrawnSize;
        float free = length * (1 - size);
        if (free <= 0) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, e.Position, cam, out var local)) return;
        float along = RectTransform.Get(local - track.Rect.Position - _grab, axis) - length * size * 0.5f;
        float v = Math.Clamp(along / free, 0f, 1f);
        Value = Reverse ? 1 - v : v;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || !IsInteractable()) return;
        base.OnPointerDown(eventData);
        _grab = Vector2.Zero;
        if (_handleRect is not null && !IsNull(_handleRect)
            && RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.Position, eventData.PressEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.Position, eventData.PressEventCamera, out var p))
        {
            // Offset of the grip from the handle's centre.
            _grab = p - _handleRect.Rect.Center;
            return;
        }
        MoveTo(eventData, eventData.PressEventCamera);
    }

    public virtual void OnBeginDrag(PointerEventData eventData) { }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || !IsInteractable()) return;
        MoveTo(eventData, eventData.PressEventCamera);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;
}
