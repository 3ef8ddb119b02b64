using System.Numerics;
using Kiln.Engine.Core;

namespace Kiln.Engine.Physics2D;

/// <summary>
/// A 2-D shape on a node, in the node's x/y plane. Colliders take part in the world's trigger check
/// while they are enabled and their node active: when two colliders start or stop overlapping and at
/// least one of them is a trigger, the components of both nodes that implement
/// <see cref="ITriggerHandler2D"/> hear of it. There is no other physics: nothing is pushed apart.
/// Shapes follow the node's world position and scale; rotation is ignored.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>True for an area that only reports overlaps (a door, a zone).</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape relative to the node, in local units.</summary>
    public Vector2 Offset { get; set; }

    internal int PhysicsId { get; set; } = -1;

    /// <summary>The axis-aligned box around the shape in world space.</summary>
    public abstract Bounds2D Bounds { get; }

    /// <summary>True when the two shapes overlap (touching edges count).</summary>
    public abstract bool Overlaps(Collider2D other);

    /// <summary>True when the world point lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>Centre of the shape in world space.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var scale = Transform.LossyScale;
            var p = Transform.Position;
            return new Vector2(p.X + Offset.X * scale.X, p.Y + Offset.Y * scale.Y);
        }
    }

    protected override void OnEnable() => Physics2DWorld.For(Node.World).Add(this);

    /// <summary>A copy is a collider of its own, with its own overlaps.</summary>
    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        PhysicsId = -1;
    }

    protected override void OnDisable() => Physics2DWorld.For(Node.World).Remove(this);

    // ---- shape tests shared by the kinds ----------------------------------------------------------

    internal static bool BoxBox(Bounds2D a, Bounds2D b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y;

    internal static bool BoxCircle(Bounds2D box, Vector2 c, float r)
    {
        var closest = Vector2.Clamp(c, box.Min, box.Max);
        return Vector2.DistanceSquared(closest, c) <= r * r;
    }
}
