using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.UI;

namespace Kiln.Shell.UI;

/// <summary>
/// Moves its UI rectangle at <see cref="speed"/> (units a second; a positive x goes left, a positive y
/// goes up) and wraps it by its own size, for an endless background made of a picture that repeats
/// every width (or height). The anchored position stays within one size before the origin on each axis,
/// whichever way it runs. <see cref="Play"/> and <see cref="Stop"/> switch it on and off; the position
/// stays where it was.
/// </summary>
public class UIInfiniteScroller : Component
{
    public Vector2 speed;
    public RectTransform? mRect;

    /// <summary>The rectangle's size when the scroller started; later changes are not seen.</summary>
    public Vector2 mSize;

    public void Play() => Enabled = true;

    public void Stop() => Enabled = false;

    protected override void Start()
    {
        mRect = Transform as RectTransform;
        if (mRect is not null) mSize = mRect.Rect.Size;
    }

    protected override void Update()
    {
        if (mRect is null || IsNull(mRect)) return;
        float dt = Time.DeltaTime;
        var p = mRect.AnchoredPosition;
        float x = Wrap(p.X - speed.X * dt, mSize.X);
        float y = Wrap(p.Y + speed.Y * dt, mSize.Y);
        mRect.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>Brings a position back into [-size, 0] by whole sizes: one size at a time past either end,
    /// as many as a long frame needs.</summary>
    internal static float Wrap(float v, float size)
    {
        if (!(size > 0) || !float.IsFinite(v)) return v;
        if (v < -size) return v + size * MathF.Ceiling((-size - v) / size);
        if (v > 0) return v - size * MathF.Ceiling(v / size);
        return v;
    }
}
