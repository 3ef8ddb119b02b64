using System.Numerics;

namespace Kiln.Engine.Physics2D;

/// <summary>A circle of <see cref="Radius"/> local units around the node (plus the offset); the radius
/// is scaled by the larger of the node's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A circle collider's radius must be a finite number of 0 or more.");
            _radius = value;
        }
    }

    /// <summary>The radius in world units.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return _radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override Bounds2D Bounds
    {
        get
        {
            var c = WorldCenter;
            var r = new Vector2(WorldRadius);
            return new Bounds2D(c - r, c + r);
        }
    }

    public override bool Overlaps(Collider2D other) => other switch
    {
        CircleCollider2D c => Vector2.DistanceSquared(WorldCenter, c.WorldCenter) <= (WorldRadius + c.WorldRadius) * (WorldRadius + c.WorldRadius),
        BoxCollider2D b => BoxCircle(b.Bounds, WorldCenter, WorldRadius),
        _ => other.Overlaps(this),
    };

    public override bool OverlapPoint(Vector2 point) => Vector2.DistanceSquared(point, WorldCenter) <= WorldRadius * WorldRadius;
}
