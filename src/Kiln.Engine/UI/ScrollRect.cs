using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.Input;

namespace Kiln.Engine.UI;

/// <summary>
/// A scroll view: the pointer drags <see cref="Content"/> inside <see cref="Viewport"/> (this node's rectangle when
/// not set) horizontally and/or vertically, the wheel scrolls it, and after a drag it keeps moving by its
/// <see cref="Velocity"/>, slowing by <see cref="DecelerationRate"/> per second. With elastic movement the content
/// can be pulled past its edges and springs back in about <see cref="Elasticity"/> seconds. Motion runs in the late
/// frame step on unscaled time. <see cref="OnValueChanged"/> reports the normalised position whenever the content
/// or the view moved or changed size.
/// </summary>
public partial class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _content, _viewport;
    private readonly ScrollState _s = new();

    /// <summary>The rectangle that moves; normally a child of the viewport.</summary>
    public RectTransform? Content
    {
        get => _content;
        set => _content = value;
    }

    /// <summary>The visible area; this node's rectangle when null.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set => _viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Time in seconds the content takes to spring back after being pulled past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Keep moving after a drag ends.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the velocity left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Layout units moved per pixel of wheel scrolling.</summary>
    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>Raised with <see cref="NormalizedPosition"/> when the content or the view moved or was resized.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Speed of the content in layout units per second.</summary>
    public Vector2 Velocity
    {
        get => _s.Velocity;
        set => _s.Velocity = value;
    }

    /// <summary>The rectangle of the visible area.</summary>
    protected RectTransform ViewRect => _viewport is not null && !IsNull(_viewport) ? _viewport : RectTransform;

    /// <summary>True while the pointer drags the content.</summary>
    public bool IsDragging => _s.Dragging;

    /// <summary>Stops the coasting motion.</summary>
    public void StopMovement() => _s.Velocity = Vector2.Zero;

    /// <summary>Where the view stands over the content, per axis: 0 at the left or bottom edge, 1 at the right or top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float content = Get(_s.ContentSize, axis), view = Get(_s.ViewSize, axis);
        float contentMin = Get(_s.ContentMin, axis), viewMin = Get(_s.ViewMin, axis);
        if (content <= view || MathF.Abs(content - view) < 1e-4f) return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / (content - view);
    }

    /// <summary>Moves the content so that the view stands at <paramref name="value"/> (0..1) along the axis
    /// (0 horizontal, 1 vertical), at once, and stops the motion along it.</summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (_content is null || IsNull(_content)) return;
        UpdateBounds();
        float hidden = Get(_s.ContentSize, axis) - Get(_s.ViewSize, axis);
        float contentMinTarget = Get(_s.ViewMin, axis) - value * hidden;
        var lp = _content.LocalPosition;
        float target = Get(lp, axis) + contentMinTarget - Get(_s.ContentMin, axis);
        if (MathF.Abs(Get(lp, axis) - target) > 0.01f)
        {
            _content.LocalPosition = axis == 0 ? new Vector3(target, lp.Y, lp.Z) : new Vector3(lp.X, target, lp.Z);
            _s.Velocity = RectTransform.With(_s.Velocity, axis, 0);
            UpdateBounds();
        }
    }

    /// <summary>Moves the content to an anchored position (the one place where dragging and coasting move it).</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (_content is null) return;
        if (!Horizontal) position.X = _content.AnchoredPosition.X;
        if (!Vertical) position.Y = _content.AnchoredPosition.Y;
        if (position != _content.AnchoredPosition)
        {
            _content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        _s.Velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || _content is null) return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out _s.PointerStartLocal);
        _s.ContentStartPosition = _content.AnchoredPosition;
        _s.Dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        _s.Dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_s.Dragging || eventData.Button != PointerButton.Left || !IsActive() || _content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local)) return;
        UpdateBounds();
        var delta = local - _s.PointerStartLocal;
        var position = _s.ContentStartPosition + delta;
        var offset = CalculateOffset(position - _content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _s.ViewSize.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _s.ViewSize.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive() || _content is null) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // The wheel away from the user shows what lies above: the content moves down.
        delta.Y *= -1;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        if (eventData.IsScrolling()) _s.Scrolling = true;
        var position = _content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - _content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected internal override void OnRectTransformDimensionsChange() => _s.BoundsDirty = true;

    protected override void OnDisable()
    {
        _s.Dragging = false;
        _s.Scrolling = false;
        _s.Velocity = Vector2.Zero;
    }

    private static float RubberDelta(float overStretching, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static float Get(Vector3 v, int axis) => axis == 0 ? v.X : v.Y;
}
