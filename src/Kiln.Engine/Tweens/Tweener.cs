using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Engine.WorldSpace;
using Color = Kiln.Engine.Rendering.Color;

namespace Kiln.Engine.Tweens;

/// <summary>
/// A tween of one value (<see cref="Property"/>) of one target, from the value it has when the tween starts
/// (after its delay) to <see cref="EndValue"/>. Made by the static factories of <see cref="Tween"/>. Only the
/// components named by the axis mask are written, so a tween of a position's y leaves x to others.
/// </summary>
public sealed class Tweener : Tween
{
    private readonly object _target;
    private readonly Transform? _transform;
    private readonly Func<float>? _getter;
    private readonly Action<float>? _setter;
    private Vector4 _start;
    private Vector4 _end;
    private bool _hasFrom;
    private readonly int _axes;

    internal Tweener(TweenProperty property, object target, Vector4 end, float duration, int axes = 0b1111,
        Func<float>? getter = null, Action<float>? setter = null)
    {
        CheckFinite(duration, nameof(duration));
        Property = property;
        _target = target;
        _transform = target as Transform;
        _end = end;
        _axes = axes;
        _getter = getter;
        _setter = setter;
        Duration = Math.Max(0f, duration);
    }

    public TweenProperty Property { get; }

    /// <summary>The value at the end of a loop (x, y, z, w as the property uses them: a colour is r, g, b, a).</summary>
    public Vector4 EndValue => _end;

    /// <summary>The value at the start of a loop: read when the tween started, or given by <see cref="From(Vector4)"/>.</summary>
    public Vector4 StartValue => _start;

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and sets it at once.</summary>
    public Tweener From(Vector4 value)
    {
        EnsureNotStarted(nameof(From));
        _start = value;
        _hasFrom = true;
        Write(value);
        return this;
    }

    public Tweener From(Vector3 value) => From(new Vector4(value, 0f));

    public Tweener From(Vector2 value) => From(new Vector4(value, 0f, 0f));

    /// <summary>Starts from a number (the x axis for vectors, the alpha for <see cref="TweenProperty.Alpha"/>).</summary>
    public Tweener From(float value) => From(Property == TweenProperty.Alpha ? new Vector4(0, 0, 0, value) : new Vector4(value, value, value, value));

    /// <summary>Changes the target value; on a running tween it takes effect from the next frame.</summary>
    public Tweener ChangeEndValue(Vector4 value)
    {
        _end = value;
        return this;
    }

    internal override bool HasCallback(Func<Delegate, bool> match) =>
        base.HasCallback(match) || Matches(_getter, match) || Matches(_setter, match) || Matches(_target as Delegate, match);

    private protected override void OnStart()
    {
        if (!_hasFrom) _start = Read();
    }

    private protected override void Render(float position, float eased, int loop) =>
        Write(_start + (_end - _start) * eased);

    private Vector4 Read()
    {
        switch (Property)
        {
            case TweenProperty.Position: return new Vector4(((Transform)_target).Position, 0f);
            case TweenProperty.LocalPosition: return new Vector4(((Transform)_target).LocalPosition, 0f);
            case TweenProperty.AnchoredPosition: return new Vector4(((RectTransform)_target).AnchoredPosition, 0f, 0f);
            case TweenProperty.Scale: return new Vector4(((Transform)_target).LocalScale, 0f);
            case TweenProperty.Rotation: return new Vector4(((Transform)_target).LocalEulerAngles, 0f);
            case TweenProperty.Color:
            case TweenProperty.Alpha:
            {
                var c = ReadColor();
                return new Vector4(c.r, c.g, c.b, c.a);
            }
            default: return new Vector4(_getter!(), 0f, 0f, 0f);
        }
    }

    private void Write(Vector4 v)
    {
        switch (Property)
        {
            case TweenProperty.Position:
            {
                var t = (Transform)_target;
                t.Position = Masked(t.Position, v);
                break;
            }
            case TweenProperty.LocalPosition:
            {
                var t = _transform!;
                t.LocalPosition = _axes == 0b1111 ? new Vector3(v.X, v.Y, v.Z) : Masked(t.LocalPosition, v);
                break;
            }
            case TweenProperty.AnchoredPosition:
            {
                var rt = (RectTransform)_target;
                var cur = rt.AnchoredPosition;
                rt.AnchoredPosition = new Vector2((_axes & 1) != 0 ? v.X : cur.X, (_axes & 2) != 0 ? v.Y : cur.Y);
                break;
            }
            case TweenProperty.Scale:
            {
                var t = (Transform)_target;
                t.LocalScale = Masked(t.LocalScale, v);
                break;
            }
            case TweenProperty.Rotation:
            {
                var t = (Transform)_target;
                t.LocalEulerAngles = Masked(t.LocalEulerAngles, v);
                break;
            }
            case TweenProperty.Color:
                WriteColor(new Color(v.X, v.Y, v.Z, v.W));
                break;
            case TweenProperty.Alpha:
            {
                var c = ReadColor();
                WriteColor(c with { a = v.W });
                break;
            }
            default:
                _setter!(v.X);
                break;
        }
    }

    private Vector3 Masked(Vector3 current, Vector4 v) =>
        _axes == 0b1111 ? new Vector3(v.X, v.Y, v.Z)
            : new Vector3((_axes & 1) != 0 ? v.X : current.X, (_axes & 2) != 0 ? v.Y : current.Y, (_axes & 4) != 0 ? v.Z : current.Z);

    private Color ReadColor() => _target switch
    {
        Graphic g => g.Color,
        SpriteRenderer s => s.Color,
        _ => Kiln.Engine.Rendering.Color.white,
    };

    private void WriteColor(Color c)
    {
        switch (_target)
        {
            case Graphic g:
                g.Color = c;
                break;
            case SpriteRenderer s:
                s.Color = c;
                break;
        }
    }
}
