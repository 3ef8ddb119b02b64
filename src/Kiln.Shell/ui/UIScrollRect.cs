using Kiln.Engine.UI;

namespace Kiln.Shell.UI;

/// <summary>A scroll view that scripts can place along one axis at once with <see cref="SetPosition"/>.</summary>
public class UIScrollRect : ScrollRect
{
    /// <summary>Sets the normalised position along <paramref name="axis"/> (0 horizontal, 1 vertical; 0 is the
    /// left or bottom edge, 1 the right or top) and places the content in the same frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The axis is neither 0 nor 1, or the value is not a number.</exception>
    public void SetPosition(float value, int axis)
    {
        if (axis is not (0 or 1)) throw new ArgumentOutOfRangeException(nameof(axis), axis, "The axis of a scroll position is 0 (horizontal) or 1 (vertical).");
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A scroll position must be a number (0 to 1).");
        SetNormalizedPosition(value, axis);
        UpdateBounds();
    }

    protected override void SetNormalizedPosition(float value, int axis) => base.SetNormalizedPosition(value, axis);
}
