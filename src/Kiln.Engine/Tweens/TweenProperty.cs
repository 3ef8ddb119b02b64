namespace Kiln.Engine.Tweens;

/// <summary>The value a <see cref="Tweener"/> changes.</summary>
public enum TweenProperty
{
    /// <summary>A transform's world position.</summary>
    Position,

    /// <summary>A transform's position relative to its parent.</summary>
    LocalPosition,

    /// <summary>A UI rectangle's anchored position (x, y).</summary>
    AnchoredPosition,

    /// <summary>A transform's local scale.</summary>
    Scale,

    /// <summary>A transform's local rotation as Euler angles in degrees, turned through the literal angles
    /// (a tween from 0 to 720 turns twice).</summary>
    Rotation,

    /// <summary>The colour of a graphic or a sprite renderer (red, green, blue, alpha).</summary>
    Color,

    /// <summary>Only the alpha of a graphic or a sprite renderer's colour.</summary>
    Alpha,

    /// <summary>A number read and written through a getter and a setter.</summary>
    Float,
}
