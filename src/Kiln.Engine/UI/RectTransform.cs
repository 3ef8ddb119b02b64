using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>
/// The transform of a UI node: a rectangle placed inside its parent's rectangle by anchors, a pivot, an
/// anchored position and a size delta. Layout units have y growing upward; <see cref="Rect"/> is in the node's
/// own space, relative to its pivot. The rectangle is recomputed as soon as any input changes (the node's own
/// values or its parent's rectangle), so reading it is always current; world matrices are cached and refreshed
/// on demand.
/// </summary>
/// <remarks>
/// The anchors are fractions of the parent rectangle (0,0 bottom-left, 1,1 top-right). With both anchors
/// at one point the rectangle has the size <see cref="SizeDelta"/>; with anchors apart, the size is the
/// anchor span plus <see cref="SizeDelta"/>. <see cref="AnchoredPosition"/> is where the pivot lies relative to
/// the anchor point interpolated by the pivot. A node at the top of the tree, or under a node without a UI
/// rectangle, has a parent rectangle of zero size at the parent's origin.
/// </remarks>
public partial class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Rect _rect = new(-50f, -50f, 100f, 100f);
    private readonly RectTransformState _state = new();

    /// <summary>Minimum anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value) return; _anchorMin = value; Recalculate(); }
    }

    /// <summary>Maximum anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value) return; _anchorMax = value; Recalculate(); }
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in the parent's layout units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition == value) return; _anchoredPosition = value; Recalculate(); }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition, LocalPosition.Z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            var lp = LocalPosition;
            if (lp.Z != value.Z) SyncLocalPosition(new Vector3(lp.X, lp.Y, value.Z));
            Recalculate();
        }
    }

    /// <summary>The size of the rectangle minus the span between the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta == value) return; _sizeDelta = value; Recalculate(); }
    }

    /// <summary>The point the rectangle turns and scales about, as a fraction of its own size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; _pivot = value; Recalculate(); }
    }

    /// <summary>Offset of the rectangle's bottom-left corner from the bottom-left anchor. Assigning it moves
    /// that corner only; the opposite corner stays where it is.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Recalculate();
        }
    }

    /// <summary>Offset of the rectangle's top-right corner from the top-right anchor. Assigning it moves that
    /// corner only; the opposite corner stays where it is.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Recalculate();
        }
    }

    /// <summary>The rectangle in the node's own space: its minimum corner is minus the pivot times the size.</summary>
    public Rect Rect => _rect;

    /// <summary>The four corners in the node's own space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = _rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>The four world corners as a new array (bottom-left, top-left, top-right, bottom-right).</summary>
    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>Gives the rectangle this size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectTransformAxis axis, float size)
    {
        int i = (int)axis;
        var parentSize = ParentRect.Size;
        var sd = _sizeDelta;
        sd = With(sd, i, size - Get(parentSize, i) * (Get(_anchorMax, i) - Get(_anchorMin, i)));
        SizeDelta = sd;
    }

    /// <summary>Anchors the rectangle to one edge of the parent at a distance <paramref name="inset"/> with the
    /// given size along that edge's axis (the other axis is untouched).</summary>
    public void SetInsetAndSizeFromParentEdge(RectTransformEdge edge, float inset, float size)
    {
        int axis = edge is RectTransformEdge.Top or RectTransformEdge.Bottom ? 1 : 0;
        bool end = edge is RectTransformEdge.Top or RectTransformEdge.Right;
        float anchor = end ? 1 : 0;
        _anchorMin = With(_anchorMin, axis, anchor);
        _anchorMax = With(_anchorMax, axis, anchor);
        _sizeDelta = With(_sizeDelta, axis, size);
        float p = Get(_pivot, axis);
        _anchoredPosition = With(_anchoredPosition, axis, end ? -inset - size * (1 - p) : inset + size * p);
        Recalculate();
    }

    /// <summary>Sets anchors, pivot, position and size at once, with a single recomputation.</summary>
    public void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Recalculate();
    }

    /// <summary>Stretches the rectangle over the whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch() => SetLayout(Vector2.Zero, Vector2.One, _pivot, Vector2.Zero, Vector2.Zero);

    /// <summary>The parent's rectangle in the parent's space, or a zero rectangle when the parent is not a UI rectangle.</summary>
    public Rect ParentRect => Node.Parent?.Transform is RectTransform p ? p._rect : default;

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
