using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

public partial class RectTransform
{
    /// <summary>Rises each time the world matrix of this node may have changed; drawing compares it with what it
    /// last used.</summary>
    internal int MatrixVersion => _state.MatrixVersion;

    internal Canvas? OwnCanvas
    {
        get => _state.OwnCanvas;
        set => _state.OwnCanvas = value;
    }

    /// <summary>World matrix, cached until this node or an ancestor changes.</summary>
    public override Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var s = _state;
            if (!s.WorldValid)
            {
                var local = LocalMatrix;
                var parent = Node.Parent?.Transform;
                if (parent is null)
                {
                    s.World = local;
                }
                else
                {
                    var pw = parent.LocalToWorldMatrix;
                    s.ParentWorld = pw;
                    s.World = local * pw;
                }
                s.WorldValid = true;
            }
            return s.World;
        }
    }

    /// <summary>Where the pivot lies in the parent's space for the current values.</summary>
    private Vector2 PivotPositionInParent(Rect parent, out Vector2 span)
    {
        var aMin = parent.Min + parent.Size * _anchorMin;
        var aMax = parent.Min + parent.Size * _anchorMax;
        span = aMax - aMin;
        return aMin + span * _pivot + _anchoredPosition;
    }

    /// <summary>Recomputes the rectangle and the local position from the current values, and passes a changed
    /// rectangle on to the children (whose anchors refer to it).</summary>
    internal void Recalculate()
    {
        if (Node is null)
        {
            _rect = new Rect(-_pivot.X * _sizeDelta.X, -_pivot.Y * _sizeDelta.Y, _sizeDelta.X, _sizeDelta.Y);
            return;
        }
        var pivotPos = PivotPositionInParent(ParentRect, out var span);
        var size = span + _sizeDelta;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var lp = LocalPosition;
        if (lp.X != pivotPos.X || lp.Y != pivotPos.Y) SyncLocalPosition(new Vector3(pivotPos, lp.Z));
        bool rectChanged = rect != _rect;
        _rect = rect;
        InvalidateWorld();
        if (!rectChanged) return;
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Transform is RectTransform child) child.Recalculate();
        NotifyDimensionsChanged();
    }

    private void NotifyDimensionsChanged()
    {
        var comps = Node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIBehaviour ub && ub.State != ComponentState.Destroyed) ub.OnRectTransformDimensionsChange();
    }

    private void SyncLocalPosition(Vector3 value)
    {
        _state.Syncing = true;
        try
        {
            LocalPosition = value;
        }
        finally
        {
            _state.Syncing = false;
        }
    }

    /// <summary>Someone set the local position, rotation or scale directly: a position moves the anchored position
    /// by the same amount (the rectangle keeps its size).</summary>
    protected override void OnLocalChanged()
    {
        if (_state.Syncing || Node is null) return;
        var lp = LocalPosition;
        var expected = PivotPositionInParent(ParentRect, out _);
        if (lp.X != expected.X || lp.Y != expected.Y) _anchoredPosition += new Vector2(lp.X, lp.Y) - expected;
        InvalidateWorld();
    }

    /// <summary>Marks the cached world matrices of this node and everything below as stale, and the canvas that
    /// draws them as changed.</summary>
    internal void InvalidateWorld()
    {
        InvalidateSubtree(Node);
        if (!UISystem.QueueMoved(this)) UISystem.MarkCanvasDirtyFrom(Node);
    }

    private static void InvalidateSubtree(Node n)
    {
        if (n.Transform is RectTransform rt)
        {
            // Anything below an invalid node is invalid too: making a node valid validates its ancestors.
            if (!rt._state.WorldValid) return;
            rt._state.WorldValid = false;
            rt._state.MatrixVersion++;
            // A canvas of its own below the moved node is rebuilt; the moved node's own canvas (when the node is a
            // canvas) too. Only plain rectangles are patched in place.
            rt._state.OwnCanvas?.MarkDirty();
        }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) InvalidateSubtree(children[i]);
    }

    /// <summary>For a node whose parent is not a UI rectangle (a root canvas under a moving world object): drops the
    /// cached matrices when the parent moved since they were computed.</summary>
    internal void CheckForeignParentMoved()
    {
        var parent = Node.Parent?.Transform;
        if (parent is null || parent is RectTransform || !_state.WorldValid) return;
        if (parent.LocalToWorldMatrix != _state.ParentWorld) InvalidateWorld();
    }

    protected internal override void OnParentChanged()
    {
        var old = _state.LastParent;
        _state.LastParent = Node.Parent;
        if (old is not null && !old.IsDestroyed)
        {
            UISystem.MarkCanvasDirtyFrom(old);
            NotifyChildrenChanged(old);
        }
        // The subtree may now be drawn by another canvas: its cached matrices are stale whatever the new rectangle is.
        _state.WorldValid = true;
        Recalculate();
        if (Node.Parent is not null) NotifyChildrenChanged(Node.Parent);
        NotifyParentChanged(Node);
        UISystem.HierarchyChanged();
    }

    protected internal override void OnSiblingIndexChanged()
    {
        UISystem.MarkCanvasDirtyFrom(Node);
        if (Node.Parent is not null) NotifyChildrenChanged(Node.Parent);
        UISystem.HierarchyChanged();
    }

    protected override void OnEnable()
    {
        if (Node.Parent is not null && Node.Parent.Transform is RectTransform)
        {
            UISystem.MarkCanvasDirtyFrom(Node);
            NotifyChildrenChanged(Node.Parent);
        }
    }

    protected override void OnDisable()
    {
        if (Node.Parent is not null && Node.Parent.Transform is RectTransform)
        {
            UISystem.MarkCanvasDirtyFrom(Node);
            NotifyChildrenChanged(Node.Parent);
        }
    }

    private static void NotifyChildrenChanged(Node parent)
    {
        var comps = parent.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIBehaviour ub && ub.State != ComponentState.Destroyed) ub.OnTransformChildrenChanged();
    }

    private static void NotifyParentChanged(Node n)
    {
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIBehaviour ub && ub.State != ComponentState.Destroyed) ub.OnTransformParentChanged();
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) NotifyParentChanged(children[i]);
    }

    protected internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        _state.LastParent = Node.Parent;
        if (other is RectTransform rt)
        {
            _anchorMin = rt._anchorMin;
            _anchorMax = rt._anchorMax;
            _anchoredPosition = rt._anchoredPosition;
            _sizeDelta = rt._sizeDelta;
            _pivot = rt._pivot;
        }
        else
        {
            // A plain transform becomes a UI rectangle where it stands: the pivot keeps the old local position.
            var lp = LocalPosition;
            _anchoredPosition = Vector2.Zero;
            var expected = PivotPositionInParent(ParentRect, out _);
            _anchoredPosition = new Vector2(lp.X, lp.Y) - expected;
        }
        Recalculate();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _state.LastParent = Node.Parent;
        Recalculate();
    }
}
