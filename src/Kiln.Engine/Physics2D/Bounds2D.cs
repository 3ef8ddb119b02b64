using System.Numerics;

namespace Kiln.Engine.Physics2D;

/// <summary>An axis-aligned rectangle in world space, from <see cref="Min"/> to <see cref="Max"/>.</summary>
public readonly record struct Bounds2D(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;

    public Vector2 Center => (Min + Max) * 0.5f;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}
