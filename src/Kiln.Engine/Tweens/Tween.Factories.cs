using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Engine.WorldSpace;
using Color = Kiln.Engine.Rendering.Color;

namespace Kiln.Engine.Tweens;

public abstract partial class Tween
{
    private const int X = 1, Y = 2, Z = 4, All = 0b1111;

    /// <summary>Moves a transform's world position to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static Tweener Move(Transform transform, Vector3 to, float duration) =>
        Make(TweenProperty.Position, transform, new Vector4(to, 0f), duration, All);

    /// <summary>Moves a transform's local position to <paramref name="to"/>.</summary>
    public static Tweener LocalMove(Transform transform, Vector3 to, float duration) =>
        Make(TweenProperty.LocalPosition, transform, new Vector4(to, 0f), duration, All);

    /// <summary>Moves only the x of a transform's local position.</summary>
    public static Tweener LocalMoveX(Transform transform, float to, float duration) =>
        Make(TweenProperty.LocalPosition, transform, new Vector4(to, 0f, 0f, 0f), duration, X);

    /// <summary>Moves only the y of a transform's local position.</summary>
    public static Tweener LocalMoveY(Transform transform, float to, float duration) =>
        Make(TweenProperty.LocalPosition, transform, new Vector4(0f, to, 0f, 0f), duration, Y);

    /// <summary>Moves a UI rectangle's anchored position to <paramref name="to"/>.</summary>
    public static Tweener AnchorPos(RectTransform rect, Vector2 to, float duration) =>
        Make(TweenProperty.AnchoredPosition, rect, new Vector4(to, 0f, 0f), duration, X | Y);

    /// <summary>Moves only the x of a UI rectangle's anchored position.</summary>
    public static Tweener AnchorPosX(RectTransform rect, float to, float duration) =>
        Make(TweenProperty.AnchoredPosition, rect, new Vector4(to, 0f, 0f, 0f), duration, X);

    /// <summary>Moves only the y of a UI rectangle's anchored position.</summary>
    public static Tweener AnchorPosY(RectTransform rect, float to, float duration) =>
        Make(TweenProperty.AnchoredPosition, rect, new Vector4(0f, to, 0f, 0f), duration, Y);

    /// <summary>Scales a transform to <paramref name="to"/> (local scale).</summary>
    public static Tweener Scale(Transform transform, Vector3 to, float duration) =>
        Make(TweenProperty.Scale, transform, new Vector4(to, 0f), duration, All);

    /// <summary>Scales a transform evenly on the three axes to <paramref name="to"/>.</summary>
    public static Tweener Scale(Transform transform, float to, float duration) =>
        Make(TweenProperty.Scale, transform, new Vector4(to, to, to, 0f), duration, All);

    /// <summary>Turns a transform to the Euler angles <paramref name="to"/> (degrees, local), through the literal
    /// angles: from 0 to 360 is one full turn.</summary>
    public static Tweener Rotate(Transform transform, Vector3 to, float duration) =>
        Make(TweenProperty.Rotation, transform, new Vector4(to, 0f), duration, All);

    /// <summary>Turns a transform about z (the 2-D rotation) to <paramref name="degrees"/>.</summary>
    public static Tweener Rotate(Transform transform, float degrees, float duration) =>
        Make(TweenProperty.Rotation, transform, new Vector4(0f, 0f, degrees, 0f), duration, Z);

    /// <summary>Changes a graphic's colour (alpha included) to <paramref name="to"/>.</summary>
    public static Tweener Color(Graphic graphic, Color to, float duration) =>
        Make(TweenProperty.Color, graphic, new Vector4(to.r, to.g, to.b, to.a), duration, All);

    /// <summary>Changes a sprite renderer's colour (alpha included) to <paramref name="to"/>.</summary>
    public static Tweener Color(SpriteRenderer renderer, Color to, float duration) =>
        Make(TweenProperty.Color, renderer, new Vector4(to.r, to.g, to.b, to.a), duration, All);

    /// <summary>Changes only a graphic's alpha to <paramref name="to"/>.</summary>
    public static Tweener Fade(Graphic graphic, float to, float duration) =>
        Make(TweenProperty.Alpha, graphic, new Vector4(0f, 0f, 0f, to), duration, All);

    /// <summary>Changes only a sprite renderer's alpha to <paramref name="to"/>.</summary>
    public static Tweener Fade(SpriteRenderer renderer, float to, float duration) =>
        Make(TweenProperty.Alpha, renderer, new Vector4(0f, 0f, 0f, to), duration, All);

    /// <summary>Changes a number read by <paramref name="getter"/> (once, when the tween starts) and written by
    /// <paramref name="setter"/> (every frame) to <paramref name="to"/>. The tween has no link: kill it, or give it
    /// one with <see cref="SetLink"/>, when what the setter writes goes away.</summary>
    public static Tweener Float(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = new Tweener(TweenProperty.Float, setter, new Vector4(to, 0f, 0f, 0f), duration, X, getter, setter);
        Start(t);
        return t;
    }

    /// <summary>Calls <paramref name="onValue"/> every frame with a number going from <paramref name="from"/> to
    /// <paramref name="to"/>.</summary>
    public static Tweener Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        float current = from;
        var t = new Tweener(TweenProperty.Float, onValue, new Vector4(to, 0f, 0f, 0f), duration, X, () => current, v =>
        {
            current = v;
            onValue(v);
        });
        Start(t);
        return t;
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds.</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = new Tweener(TweenProperty.Float, callback, Vector4.Zero, 0f, X, static () => 0f, static _ => { });
        t.SetDelay(delay).OnComplete(callback);
        Start(t);
        return t;
    }

    /// <summary>An empty sequence, playing from the next tween step; fill it before then.</summary>
    public static Sequence Sequence()
    {
        var s = new Sequence();
        Start(s);
        return s;
    }

    /// <summary>Kills every tween of the current world whose target or link is <paramref name="target"/>; returns how many.</summary>
    public static int KillAll(object target) => TweenManager.Current.Kill(target);

    /// <summary>As <see cref="KillAll(object)"/>; with <paramref name="complete"/> the tweens first jump to their end.</summary>
    public static int KillAll(object target, bool complete) => TweenManager.Current.Kill(target, complete);

    private static Tweener Make(TweenProperty property, Component target, Vector4 end, float duration, int axes)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed) throw new ArgumentException($"The {target.GetType().Name} to tween has been destroyed.", nameof(target));
        var t = new Tweener(property, target, end, duration, axes);
        t.SetTarget(target).SetLink(target);
        TweenManager.For(target.Node.World).Add(t);
        return t;
    }

    private static void Start(Tween t) => TweenManager.Current.Add(t);
}
