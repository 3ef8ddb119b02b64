namespace Kiln.Engine.Tweens;

/// <summary>
/// The shape of a tween's progress over time. "In" starts slowly, "Out" ends slowly, "InOut" does both.
/// Back overshoots the ends a little, elastic springs past them, bounce settles like a dropped ball.
/// Every ease gives 0 at the start and 1 at the end.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
