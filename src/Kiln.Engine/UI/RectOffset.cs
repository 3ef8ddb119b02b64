namespace Kiln.Engine.UI;

/// <summary>Margins inside a rectangle in layout units. Templates write it as an object {"Left": 4, ...} or an array
/// [left, right, top, bottom].</summary>
public record struct RectOffset(int Left, int Right, int Top, int Bottom)
{
    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;
}
