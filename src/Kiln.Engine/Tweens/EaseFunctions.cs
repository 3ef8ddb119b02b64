/*
 * Turns a tween's position within its loop into the fraction of the change to apply. Tween.Seek
 * calls Evaluate on each render with a position already turned back for yoyo loops, and a Sequence
 * scales the result by its Duration to get its time. Evaluate settles both ends first, then picks
 * one formula; the three bounce eases share Bounce. No state is kept, so positions may come in any
 * order.
 */
namespace Kiln.Engine.Tweens;

/// <summary>The curves of <see cref="Ease"/>: progress 0..1 in, eased progress out (back and elastic leave 0..1 on
/// the way). The ends are exact: 0 gives 0 and 1 gives 1 for every ease.</summary>
public static class EaseFunctions
{
    private const float BackOvershoot = 1.70158f;
    private const float HalfPi = MathF.PI / 2f;

    /// <summary>The eased value of <paramref name="t"/>, which is clamped to 0..1 first.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Written as a negation so that NaN also gives 0.
        if (!(t > 0f)) return 0f;
        // Needed for an exact end: the OutElastic formula alone gives about 1.0005 at 1.
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
            {
                float u = t - 1f;
                return u * u * u + 1f;
            }
            case Ease.InOutCubic:
            {
                if (t < 0.5f) return 4f * t * t * t;
                float u = 2f * t - 2f;
                return 0.5f * u * u * u + 1f;
            }
            // Negative while t is below about 0.63; at 0.5 it gives about -0.088.
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack:
            {
                float u = t - 1f;
                return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f;
            }
            case Ease.InOutBack:
            {
                const float s = BackOvershoot * 1.525f;
                float u = t * 2f;
                // Both halves give 0.5 at u = 1, so the curve has no jump there.
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            case Ease.InElastic: return -MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1.075f) * (2f * MathF.PI) / 0.3f);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((t - 0.075f) * (2f * MathF.PI) / 0.3f) + 1f;
            case Ease.InOutElastic:
            {
                // The shift s is a quarter of the period p, so at u = 0 the sine is -1 and both
                // halves give 0.5.
                const float p = 0.45f, s = p / 4f;
                float u = t * 2f - 1f;
                if (u < 0f) return -0.5f * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / p);
                return MathF.Pow(2f, -10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / p) * 0.5f + 1f;
            }
            // The in form is Bounce mirrored in time and value.
            case Ease.InBounce: return 1f - Bounce(1f - t);
            case Ease.OutBounce: return Bounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - Bounce(1f - 2f * t)) : 0.5f * Bounce(2f * t - 1f) + 0.5f;
            // An undefined Ease value runs linearly.
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas of equal steepness that meet at 1. Each later piece shifts t to its own
    /// lowest point, then adds that point's height: at t = 2/d the second gives 0.25 + 0.75 = 1.
    /// Changing one constant alone breaks the joins.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
