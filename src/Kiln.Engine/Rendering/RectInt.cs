/*
 * Pixel rectangle with exclusive right and bottom edges.
 */
namespace Kiln.Engine.Rendering;

/// <summary>An integer rectangle in pixels: origin top-left, y down.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public RectInt Intersect(RectInt other)
    {
        int x = Math.Max(X, other.X), y = Math.Max(Y, other.Y);
        int r = Math.Min(Right, other.Right), b = Math.Min(Bottom, other.Bottom);
        // Disjoint inputs give size 0, not negative: spans 0..10 and 20..30 give x 20, r 10, width
        // 0.
        return new RectInt(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }
}
