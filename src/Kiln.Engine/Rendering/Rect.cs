using System.Numerics;

namespace Kiln.Engine.Rendering;

/// <summary>
/// A rectangle of floats (layout units in the UI, fractions of the window for a camera's viewport):
/// <see cref="X"/>, <see cref="Y"/> is the minimum corner (bottom-left, since y grows upward in the UI) and the
/// size is never taken as negative by the UI code.
/// Templates write it as an array [x, y, width, height] or as an object {"x":..,"y":..,"width":..,"height":..}.
/// </summary>
public record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect Zero => default;

    /// <summary>The rectangle between two corners.</summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public readonly Vector2 Position => new(X, Y);

    /// <summary>True when the point lies inside or on the edge.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>True when the two rectangles share an area or an edge.</summary>
    public readonly bool Overlaps(Rect o) => o.XMax >= X && o.X <= XMax && o.YMax >= Y && o.Y <= YMax;

    public override readonly string ToString() => $"(x:{X:0.###}, y:{Y:0.###}, width:{Width:0.###}, height:{Height:0.###})";
}
