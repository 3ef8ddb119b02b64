using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.Physics2D;

namespace Kiln.Engine.Cameras;

/// <summary>
/// Keeps a <see cref="VirtualCamera"/>'s view inside the box around <see cref="BoundingShape2D"/>: the
/// view's edges stop at the shape's; where the view is wider (or taller) than the shape it is centred.
/// </summary>
public sealed class Confiner2D : Component
{
    public Collider2D? BoundingShape2D { get; set; }

    /// <summary>The view centre nearest to <paramref name="center"/> that keeps a view of the given half
    /// sizes inside the shape; <paramref name="center"/> itself without a shape.</summary>
    public Vector2 Confine(Vector2 center, float halfHeight, float halfWidth)
    {
        if (BoundingShape2D is null || EngineObject.IsNull(BoundingShape2D)) return center;
        var b = BoundingShape2D.Bounds;
        return new Vector2(Axis(center.X, b.Min.X, b.Max.X, halfWidth), Axis(center.Y, b.Min.Y, b.Max.Y, halfHeight));
    }

    private static float Axis(float c, float min, float max, float half) =>
        max - min <= 2 * half ? (min + max) * 0.5f : Math.Clamp(c, min + half, max - half);
}
