/*
 * Measures the scrolled content against the view and moves it each frame while no drag is under
 * way, by spring or by inertia. LateUpdate has UpdateBounds store both boxes in `_s`, then
 * CalculateOffset reads them to find how far the content is past a limit. That offset feeds
 * SmoothDamp in elastic mode or the final correction in clamped mode. The bars and the change
 * event come last, so they follow the frame's movement.
 */
using System.Numerics;
using Kiln.Engine.Core;

namespace Kiln.Engine.UI;

public partial class ScrollRect
{
    /// <summary>Measures the view and the content, both in the view's space. Content smaller than the view is
    /// counted as view-sized, placed by its pivot, so that it rests at its pivot's side.</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect.Rect;
        _s.ViewMin = view.Min;
        _s.ViewSize = view.Size;
        _s.BoundsDirty = false;
        if (_content is null || IsNull(_content))
        {
            _s.ContentMin = _s.ViewMin;
            _s.ContentSize = Vector2.Zero;
            return;
        }
        // Row-vector order: content space to world, then world to view space.
        var toView = _content.LocalToWorldMatrix * ViewRect.WorldToLocalMatrix;
        var r = _content.Rect;
        var a = Vector2.Transform(r.Min, toView);
        var b = Vector2.Transform(r.Max, toView);
        // Taking the minimum and the absolute difference keeps the size positive when a negative
        // scale swaps the two corners.
        var min = Vector2.Min(a, b);
        var size = Vector2.Abs(b - a);
        var center = min + size * 0.5f;
        var pivot = _content.Pivot;
        // With a view of 0..100, content at 0..60 and pivot 0, the excess is 40, the centre moves
        // from 30 to 50 and the box becomes 0..100, so no offset arises.
        var excess = _s.ViewSize - size;
        if (excess.X > 0)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = _s.ViewSize.X;
        }
        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _s.ViewSize.Y;
        }
        _s.ContentSize = size;
        _s.ContentMin = center - size * 0.5f;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit inside its
    /// limits (zero when it does, or when movement is unrestricted).</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = _s.ContentMin + delta;
        var max = min + _s.ContentSize;
        var viewMax = _s.ViewMin + _s.ViewSize;
        if (Horizontal)
        {
            // A negative minOffset is a gap at the low edge, a positive maxOffset one at the high
            // edge: content at 10..210 in a view of 0..100 gives -10. Gaps within 0.001 are
            // ignored so that rounding does not keep the content moving.
            float minOffset = _s.ViewMin.X - min.X, maxOffset = viewMax.X - max.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            float minOffset = _s.ViewMin.Y - min.Y, maxOffset = viewMax.Y - max.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    protected override void LateUpdate()
    {
        if (_content is null || IsNull(_content)) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_s.Dragging && (offset != Vector2.Zero || _s.Velocity != Vector2.Zero) && dt > 0)
        {
            var position = _content.AnchoredPosition;
            var velocity = _s.Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float p = Get(position, axis), v = Get(velocity, axis), o = Get(offset, axis);
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    // Wheel-style `Scrolling` triples the smoothing time, which softens the pull
                    // back; the flag is cleared at the end of this pass.
                    float smooth = _s.Scrolling ? Elasticity * 3f : Elasticity;
                    p = SmoothDamp(p, p + o, ref v, smooth, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // The rate is the share of velocity left after one second, whatever the frame
                    // rate: 0.25 over half a second leaves half.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                position = RectTransform.With(position, axis, p);
                velocity = RectTransform.With(velocity, axis, v);
            }
            _s.Velocity = velocity;
            if (MovementType == MovementType.Clamped)
            {
                // The bounds predate this move, so the planned step goes in as the delta. A step
                // of 30 with 20 left to travel gets -10 back.
                offset = CalculateOffset(position - _content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_s.Dragging && Inertia && dt > 0)
        {
            // Needs last frame's position, so it must run before PrevPosition is overwritten
            // below. At a dt of 0.02 the new velocity weighs 0.2, which evens out jerky dragging.
            var newVelocity = (_content.AnchoredPosition - _s.PrevPosition) / dt;
            _s.Velocity = Vector2.Lerp(_s.Velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        UpdateScrollbars();
        if (!_s.HasPrev || _s.ViewMin != _s.PrevViewMin || _s.ViewSize != _s.PrevViewSize || _s.ContentMin != _s.PrevContentMin
            || _s.ContentSize != _s.PrevContentSize || _content.AnchoredPosition != _s.PrevPosition)
        {
            // The first pass only records a baseline and raises no event.
            if (_s.HasPrev) OnValueChanged.Invoke(NormalizedPosition);
            _s.PrevViewMin = _s.ViewMin;
            _s.PrevViewSize = _s.ViewSize;
            _s.PrevContentMin = _s.ContentMin;
            _s.PrevContentSize = _s.ContentSize;
            _s.PrevPosition = _content.AnchoredPosition;
            _s.HasPrev = true;
        }
        _s.Scrolling = false;
    }

    /// <summary>A critically damped spring from <paramref name="current"/> towards <paramref name="target"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps the division below finite when Elasticity is zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        target = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step passed the target from either side; the value then lands on it with
        // zero velocity. The division relies on the caller's check that dt is positive.
        if (originalTo - current > 0 == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / dt;
        }
        return output;
    }
}
