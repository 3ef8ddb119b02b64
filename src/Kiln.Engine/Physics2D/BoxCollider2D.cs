/*
 * Derives a world-space rectangle from the node's current scale and centre on each query, and
 * answers the overlap and point tests from it.
 */
using System.Numerics;

namespace Kiln.Engine.Physics2D;

/// <summary>An axis-aligned rectangle of <see cref="Size"/> local units around the node (plus the offset).</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0) || !(value.Y >= 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box collider's size must be two finite numbers of 0 or more.");
            _size = value;
        }
    }

    public override Bounds2D Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            // Abs keeps Min below Max on mirrored nodes: size (2, 1) at scale (-3, 2) gives half
            // (3, 1).
            var half = new Vector2(MathF.Abs(_size.X * s.X), MathF.Abs(_size.Y * s.Y)) * 0.5f;
            var c = WorldCenter;
            return new Bounds2D(c - half, c + half);
        }
    }

    /// <summary>
    /// Other collider types must handle a box themselves; handing it back would recurse without
    /// end.
    /// </summary>
    public override bool Overlaps(Collider2D other) => other switch
    {
        BoxCollider2D b => BoxBox(Bounds, b.Bounds),
        CircleCollider2D c => BoxCircle(Bounds, c.WorldCenter, c.WorldRadius),
        _ => other.Overlaps(this),
    };

    public override bool OverlapPoint(Vector2 point) => Bounds.Contains(point);
}
