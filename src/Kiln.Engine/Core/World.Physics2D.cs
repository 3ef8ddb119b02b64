using Kiln.Engine.Physics2D;

namespace Kiln.Engine.Core;

public sealed partial class World
{
    private Physics2DWorld? _physics2D;

    /// <summary>The world's 2-D colliders and their trigger overlaps.</summary>
    public Physics2DWorld Physics2D => _physics2D ??= new Physics2DWorld();

    /// <summary>The frame's trigger check: overlaps that began or ended since the last frame are reported.</summary>
    private void CheckTriggers() => _physics2D?.Step();
}
