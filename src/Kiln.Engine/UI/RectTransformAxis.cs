namespace Kiln.Engine.UI;

/// <summary>An axis of a UI rectangle: 0 horizontal, 1 vertical.</summary>
public enum RectTransformAxis
{
    Horizontal = 0,
    Vertical = 1,
}
