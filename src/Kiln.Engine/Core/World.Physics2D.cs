using Kiln.Engine.Physics2D;

namespace Kiln.Engine.Core;

public sealed partial class World
{
    private Physics2DWorld? _physics2D;

    /// <summary>The world's 2-D colliders and their trigger overlaps, checked in the frame's physics stage
    /// (overlaps that began or ended since the last frame are reported then).</summary>
    public Physics2DWorld Physics2D
    {
        get
        {
            if (_physics2D is null)
            {
                _physics2D = new Physics2DWorld();
                AddFrameStep(FrameStage.Physics, _physics2D.Step);
            }
            return _physics2D;
        }
    }
}
