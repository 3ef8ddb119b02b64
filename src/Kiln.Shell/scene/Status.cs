namespace Kiln.Shell.Scene;

/// <summary>Facing of a four-direction character; the number is also the row of its sprite sheet.</summary>
public enum Status
{
    Down = 0,
    Left = 1,
    Right = 2,
    Up = 3,
    None = 4,
}
