using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.Services;
using Kiln.Engine.UI;
using Kiln.Shell.Resources;

namespace Kiln.Shell.UI;

/// <summary>
/// A virtualised list on the content node of a scroll view: it creates only as many item nodes as fit
/// into the visible area plus one spare row (or column), and while the view scrolls it moves the items
/// that leave the visible area to the far end and asks the script, through <see cref="onUpdate"/>, to
/// bind them to the data row they now stand for. The script owns the data; the layout knows only
/// <see cref="DataCount"/>. Main thread only.
/// </summary>
/// <remarks>
/// <para>Before the layout has started (its first activation, which needs a scroll view on its node or
/// an ancestor) every change only sets a flag; the start re-creates the items, then lays out the data.
/// Afterwards changes act at once.</para>
/// <para>Items are moved by whole chains (N items span 2E): however far the view jumps in one step, each
/// item is moved once, straight to the slot it belongs in, and bound once. Scrolling allocates nothing.</para>
/// </remarks>
public abstract class UILayout : Component
{
    /// <summary>Called with each item node the layout creates, once.</summary>
    public Action<Node>? onCreate;

    /// <summary>Called with an item node and the 1-based data row it now shows.</summary>
    public Action<Node, int>? onUpdate;

    /// <summary>Inner margin of the content; placement uses left and top.</summary>
    public RectOffset padding;

    public ScrollRect? mScroll;
    public RectTransform? mScrollTrans;
    public RectTransform? mContent;
    public int mDataCount;
    public Node? mItemRenderer;
    public bool mIsStart;
    public bool mInvalidateRender;
    public bool mInvalidateData;

    /// <summary>The created item nodes, in creation order; never reordered.</summary>
    public List<RectTransform> mChildren = new();

    private bool _listening;

    /// <summary>Number of data rows. Writing it alone lays nothing out (see <see cref="SetDataCount"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The count is negative.</exception>
    public int DataCount
    {
        get => mDataCount;
        set => mDataCount = CheckCount(value);
    }

    /// <summary>The item template; a different one re-creates the items (at once when started).</summary>
    public Node? ItemRenderer
    {
        get => mItemRenderer;
        set
        {
            if (ReferenceEquals(mItemRenderer, value)) return;
            mItemRenderer = value;
            mInvalidateRender = true;
            if (mIsStart) ValidateItems();
        }
    }

    /// <summary>Stores the count and lays the data out again from the first row (at once when started).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The count is negative.</exception>
    public void SetDataCount(int count)
    {
        mDataCount = CheckCount(count);
        mInvalidateData = true;
        if (mIsStart) ValidateData();
    }

    /// <summary>Re-creates the item nodes (at once when started).</summary>
    public void InvalidateRender()
    {
        mInvalidateRender = true;
        if (mIsStart) ValidateItems();
    }

    /// <summary>Lays the data out again from the first row (at once when started).</summary>
    public void InvalidateData()
    {
        mInvalidateData = true;
        if (mIsStart) ValidateData();
    }

    /// <summary>Culls, sizes the content and lays out from the first row.</summary>
    public void Rebuild()
    {
        Cull();
        CalculateBounds();
        ResetContent();
    }

    /// <summary>Culls, sizes the content and binds the items again where they stand: the scroll position is kept.</summary>
    public void Refresh()
    {
        Cull();
        CalculateBounds();
        RefreshContent();
    }

    /// <summary>No data: every item is hidden; the content keeps its size.</summary>
    public void Clear()
    {
        mDataCount = 0;
        Cull();
    }

    /// <summary>Sizes the content for the current data count.</summary>
    public void InvalidateBounds() => CalculateBounds();

    private static int CheckCount(int count) =>
        count < 0 ? throw new ArgumentOutOfRangeException(nameof(count), count, "A list's data count cannot be negative.") : count;

    // ---- lifecycle ------------------------------------------------------------------------------

    protected override void Start()
    {
        var scroll = GetComponentInParent<ScrollRect>();
        if (scroll is null) return;
        mScroll = scroll;
        if (!_listening)
        {
            scroll.OnValueChanged.AddListener(OnClipMove);
            _listening = true;
        }
        mScrollTrans = scroll.RectTransform;
        mContent = Transform as RectTransform;
        mIsStart = true;
        ValidateItems();
        ValidateData();
        SetupScroll(scroll);
    }

    protected override void OnDestroy()
    {
        onCreate = null;
        onUpdate = null;
        // A scroll view that outlives its layout must not move the items of a layout that is gone.
        if (_listening && mScroll is { } scroll && !IsNull(scroll)) scroll.OnValueChanged.RemoveListener(OnClipMove);
        _listening = false;
    }

    /// <summary>A copy of a started list lays itself out anew: the copies of the original's items are
    /// dropped (they would stay as strays beside the items the copy makes) and both validations wait for
    /// the copy's start.</summary>
    protected override void OnCloned(Component source)
    {
        if (source is UILayout original)
        {
            foreach (var item in original.mChildren)
            {
                if (IsNull(item) || item.Node.Parent != original.Node) continue;
                int index = item.Node.SiblingIndex;
                if (index < Node.ChildCount) Destroy(Node.GetChild(index));
            }
            mInvalidateRender = original.mIsStart || original.mInvalidateRender;
            mInvalidateData = original.mIsStart || original.mInvalidateData;
        }
        mChildren = new List<RectTransform>();
        mIsStart = false;
        _listening = false;
        mScroll = null;
    }

    /// <summary>Fixes the scroll axes and the content's anchors and pivot.</summary>
    protected abstract void SetupScroll(ScrollRect scroll);

    private void ValidateItems()
    {
        if (!mInvalidateRender) return;
        mInvalidateRender = false;
        ClearChildren();
        CreateChildren();
    }

    private void ValidateData()
    {
        if (!mInvalidateData) return;
        mInvalidateData = false;
        Rebuild();
    }

    private void ClearChildren()
    {
        foreach (var item in mChildren)
            if (!EngineObject.IsNull(item)) EngineObject.Destroy(item.Node);
        mChildren.Clear();
    }

    private void CreateChildren()
    {
        if (EngineObject.IsNull(mItemRenderer)) return;
        int n = CalculateChindrenCount();
        for (int i = 0; i < n; i++)
        {
            var node = Util.AddChild(Node, mItemRenderer);
            if (node?.Transform is not RectTransform rect)
            {
                EngineLog.Error($"{GetType().Name} on '{Node.Name}': the item template '{mItemRenderer!.Name}' has no UI rectangle; no items are made.");
                if (node is not null) EngineObject.Destroy(node);
                return;
            }
            node.SetActive(i < mDataCount);
            mChildren.Add(rect);
            onCreate?.Invoke(node);
        }
    }

    /// <summary>Item i is shown exactly when i is below the data count.</summary>
    private void Cull()
    {
        for (int i = 0; i < mChildren.Count; i++)
        {
            var item = mChildren[i];
            if (!EngineObject.IsNull(item)) item.Node.SetActive(i < mDataCount);
        }
    }

    private void OnClipMove(Vector2 position) => UpdateContent();

    /// <summary>Binds an item to a data row (0-based) when the row exists; the script sees it 1-based.</summary>
    protected virtual void UpdateItem(RectTransform item, int index)
    {
        if (mDataCount != 0 && index < mDataCount && index >= 0 && onUpdate is { } update) update(item.Node, index + 1);
    }

    /// <summary>The centre of the visible area in the content's local space.</summary>
    protected virtual Vector3 CalculateCenter()
    {
        if (EngineObject.IsNull(mScrollTrans) || EngineObject.IsNull(mContent)) return Vector3.Zero;
        var size = mScrollTrans!.Rect.Size;
        var pivot = mScrollTrans.Pivot;
        var topLeft = new Vector3(-size.X * pivot.X, size.Y * (1 - pivot.Y), 0);
        var bottomRight = new Vector3(size.X * (1 - pivot.X), -size.Y * pivot.Y, 0);
        var toContent = mScrollTrans.LocalToWorldMatrix * mContent!.WorldToLocalMatrix;
        var a = Vector3.Transform(topLeft, toContent);
        var b = Vector3.Transform(bottomRight, toContent);
        return (a + b) * 0.5f;
    }

    /// <summary>Number of item nodes: what fits into the visible area plus one spare row or column.</summary>
    protected abstract int CalculateChindrenCount();

    /// <summary>The data row (0-based) of an item placed at <paramref name="pos"/> in the content.</summary>
    protected abstract int CalculateIndex(Vector3 pos);

    /// <summary>Half the span the items cover along the scrolling axis.</summary>
    protected abstract float CalculateExtents();

    /// <summary>Sizes the content for the data count.</summary>
    protected abstract void CalculateBounds();

    /// <summary>Moves the items that left the visible area and binds them to their new rows.</summary>
    protected abstract void UpdateContent();

    /// <summary>Places every item at its first slot, binds it, and brings the content back to the start.</summary>
    protected abstract void ResetContent();

    /// <summary>Binds every item again where it stands, after the data changed.</summary>
    protected abstract void RefreshContent();

    // ---- shared machinery of the four layouts ---------------------------------------------------
    //
    // Along the scrolling axis every layout is the same once positions are read as a distance u from
    // the start of the content (u = -y for the vertical layouts, x for the horizontal ones): items sit
    // on lines of pitch P, `Lanes` items a line, and the N items form a chain of N / Lanes lines whose
    // span is 2E. A chain move shifts an item by whole chains and its row by N.

    /// <summary>Pitch along the scrolling axis.</summary>
    private protected abstract float Pitch { get; }

    /// <summary>Items a line (1 for the plain lists).</summary>
    private protected abstract int Lanes { get; }

    /// <summary>True for the layouts that scroll vertically.</summary>
    private protected abstract bool IsVertical { get; }

    /// <summary>The anchors and pivot of the content and the items.</summary>
    private protected abstract Vector2 Point { get; }

    /// <summary>Where item <paramref name="i"/> stands after a reset.</summary>
    private protected abstract Vector2 SlotPosition(int i);

    /// <summary>True when the settings give every item a positive place; else logs what is wrong.</summary>
    private protected bool CheckSettings(float pitch, float crossPitch, int lanes, string names)
    {
        if (pitch > 0 && crossPitch > 0 && lanes > 0 && float.IsFinite(pitch) && float.IsFinite(crossPitch)) return true;
        EngineLog.Error($"{GetType().Name} on '{Node.Name}': {names} must give a positive cell pitch and a line limit of at least 1; no items are made.");
        return false;
    }

    /// <summary>The number of items for a visible length along the scrolling axis.</summary>
    private protected int ChainCount(float visible, float pitch, int lanes)
    {
        double lines = Math.Ceiling(Math.Max(0, visible) / pitch) + 1;
        double n = lanes * lines;
        return n > int.MaxValue ? int.MaxValue : (int)n;
    }

    /// <summary>Truncates a position over a pitch toward zero, taking the absolute value; tolerant of the
    /// rounding of a float position far from the origin (a million rows down).</summary>
    private protected static int Line(float position, float pitch)
    {
        float a = MathF.Abs(position);
        // One ulp of the float covers what storing a far position (a million rows down) may have
        // rounded off; without it such a row reads as the one before.
        double p = (double)a + (MathF.BitIncrement(a) - a);
        double q = Math.Truncate(p / pitch);
        return q >= int.MaxValue ? int.MaxValue : (int)q;
    }

    private protected int LinesOf(int count) => (int)Math.Min(int.MaxValue, (count + (long)Lanes - 1) / Lanes);

    private float U(RectTransform item) => IsVertical ? -item.AnchoredPosition.Y : item.AnchoredPosition.X;

    /// <summary>Moves an item along the scrolling axis onto the line nearest to <paramref name="u"/>: far
    /// from the origin a float position loses units, and an item moved there and back must come back on
    /// its line, not beside it.</summary>
    private void MoveU(RectTransform item, double u)
    {
        double lead = IsVertical ? padding.Top : padding.Left;
        double pitch = Pitch;
        u = Math.Max(0, Math.Round((u - lead) / pitch)) * pitch + lead;
        var p = item.AnchoredPosition;
        item.AnchoredPosition = IsVertical ? new Vector2(p.X, (float)-u) : new Vector2((float)u, p.Y);
    }

    /// <summary>The centre of the visible area as a distance from the start of the content.</summary>
    private double CenterU()
    {
        var c = CalculateCenter();
        return IsVertical ? -c.Y : c.X;
    }

    /// <summary>
    /// How many chains (positive: toward the end, negative: toward the start) item <paramref name="item"/>
    /// moves to come back within E of the centre, held to the data: never before the first line, never
    /// past the last, and, toward the end, only onto a row that exists.
    /// </summary>
    private long ChainSteps(RectTransform item, double centerU, double extent)
    {
        if (extent <= 0) return 0;
        double span = 2 * extent;
        double u = U(item);
        double d = u - centerU + Pitch / 2.0;
        if (d > extent)
        {
            long want = (long)Math.Ceiling((d - extent) / span);
            long room = (long)Math.Floor(u / span + 1e-9);
            return -Math.Min(want, Math.Max(0, room));
        }
        if (d < -extent)
        {
            long want = (long)Math.Ceiling((-extent - d) / span);
            double end = (double)Pitch * LinesOf(mDataCount);
            long room = (long)Math.Ceiling((end - u) / span - 1e-9) - 1;
            long steps = Math.Min(want, Math.Max(0, room));
            if (steps > 0 && Lanes > 1)
            {
                // The last line may be short: a move must land on a row that exists.
                long index = CalculateIndex(item.AnchoredPosition3D);
                long chainRows = (long)mChildren.Count;
                long fit = (mDataCount - 1 - index) / chainRows;
                steps = Math.Min(steps, Math.Max(0, fit));
            }
            return steps;
        }
        return 0;
    }

    /// <summary>The recycling pass of every layout: moves each item by whole chains back into range and,
    /// when <paramref name="bind"/>, binds it to its new row.</summary>
    private protected void Recycle(bool bind)
    {
        if (mChildren.Count == 0 || Lanes <= 0) return;
        double extent = CalculateExtents();
        double center = CenterU();
        double span = 2 * extent;
        for (int i = 0; i < mChildren.Count; i++)
        {
            var item = mChildren[i];
            long steps = ChainSteps(item, center, extent);
            if (steps == 0) continue;
            double u = U(item) + steps * span;
            MoveU(item, u);
            if (bind) UpdateItem(item, CalculateIndex(item.AnchoredPosition3D));
        }
    }

    /// <summary>Binds every item where it stands, first moving an item that stands past the data back by
    /// whole chains until it stands on a row that exists.</summary>
    private protected void RefreshItems()
    {
        Recycle(bind: false);
        int n = mChildren.Count;
        double span = 2.0 * CalculateExtents();
        for (int i = 0; i < n; i++)
        {
            var item = mChildren[i];
            int k = CalculateIndex(item.AnchoredPosition3D);
            if (k >= mDataCount && i < mDataCount && n > 0)
            {
                long steps = (k - mDataCount) / n + 1;
                double u = U(item) - steps * span;
                MoveU(item, u);
                k = CalculateIndex(item.AnchoredPosition3D);
            }
            UpdateItem(item, k);
        }
    }

    /// <summary>Places every item at its slot with the layout's anchors, binds it to its row, and brings
    /// the content back to the start of the scrolling axis.</summary>
    private protected void ResetItems()
    {
        var point = Point;
        for (int i = 0; i < mChildren.Count; i++)
        {
            var item = mChildren[i];
            item.AnchoredPosition = SlotPosition(i);
            item.AnchorMin = point;
            item.AnchorMax = point;
            item.Pivot = point;
            UpdateItem(item, i);
        }
        if (!EngineObject.IsNull(mContent))
        {
            var p = mContent!.AnchoredPosition;
            mContent.AnchoredPosition = IsVertical ? new Vector2(p.X, 0) : new Vector2(0, p.Y);
        }
        mScroll?.StopMovement();
    }

    /// <summary>Sets the content's size along the scrolling axis and/or across it (NaN: unchanged).</summary>
    private protected void SetContentSize(float width, float height)
    {
        if (EngineObject.IsNull(mContent)) return;
        var s = mContent!.SizeDelta;
        mContent.SizeDelta = new Vector2(float.IsNaN(width) ? s.X : Math.Max(0, width), float.IsNaN(height) ? s.Y : Math.Max(0, height));
    }

    /// <summary>Gives the content the layout's anchors and pivot, keeping its current size.</summary>
    private protected void AnchorContent()
    {
        if (EngineObject.IsNull(mContent)) return;
        var size = mContent!.Rect.Size;
        var position = mContent.AnchoredPosition;
        var point = Point;
        mContent.AnchorMin = point;
        mContent.AnchorMax = point;
        mContent.Pivot = point;
        mContent.SizeDelta = size;
        mContent.AnchoredPosition = position;
    }
}
