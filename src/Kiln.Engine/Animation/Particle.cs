using System.Numerics;

namespace Kiln.Engine.Animation;

/// <summary>One live particle, in the local space of its system's node.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Size at emission, before the size over life.</summary>
    public float StartSize;

    /// <summary>Share of its life that has passed, 0 to 1.</summary>
    public readonly float Life01 => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
