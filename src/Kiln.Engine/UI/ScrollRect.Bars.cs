using System.Numerics;

namespace Kiln.Engine.UI;

public partial class ScrollRect
{
    private Scrollbar? _horizontalBar, _verticalBar;
    private Action<float>? _onHorizontalBar, _onVerticalBar;

    /// <summary>The bar that shows and sets the horizontal position; null for none.</summary>
    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalBar;
        set => SetBar(ref _horizontalBar, value, _onHorizontalBar ??= v => SetNormalizedPosition(v, 0));
    }

    /// <summary>The bar that shows and sets the vertical position; null for none.</summary>
    public Scrollbar? VerticalScrollbar
    {
        get => _verticalBar;
        set => SetBar(ref _verticalBar, value, _onVerticalBar ??= v => SetNormalizedPosition(v, 1));
    }

    private static void SetBar(ref Scrollbar? field, Scrollbar? value, Action<float> listener)
    {
        if (ReferenceEquals(field, value)) return;
        if (field is not null && !IsNull(field)) field.OnValueChanged.RemoveListener(listener);
        field = value;
        field?.OnValueChanged.AddListener(listener);
    }

    /// <summary>Brings the bars in line with the bounds last measured: size is the visible share, value the
    /// normalised position. Setting them does not call back into the view.</summary>
    private void UpdateScrollbars()
    {
        if (_horizontalBar is { } h && !IsNull(h)) UpdateBar(h, 0);
        if (_verticalBar is { } v && !IsNull(v)) UpdateBar(v, 1);
    }

    private void UpdateBar(Scrollbar bar, int axis)
    {
        float content = Get(_s.ContentSize, axis), view = Get(_s.ViewSize, axis);
        float size = content > 0 ? Math.Clamp(view / content, 0f, 1f) : 1f;
        // Pulled past an edge the handle shrinks, as the view shows less content.
        float over = Get(CalculateOffset(Vector2.Zero), axis);
        if (over != 0 && content > 0) size = Math.Clamp((view - MathF.Abs(over)) / content, 0f, size);
        bar.Size = size;
        bar.SetValueWithoutNotify(GetNormalizedPosition(axis));
    }
}
