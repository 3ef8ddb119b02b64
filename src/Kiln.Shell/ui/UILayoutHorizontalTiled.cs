/*
 * Supplies the grid geometry that UILayout uses to create, place and recycle its items.
 * SlotPosition and CalculateIndex must stay inverses, because a recycled item's data row is read
 * back from its position.
 */
using System.Numerics;
using Kiln.Engine.UI;

namespace Kiln.Shell.UI;

/// <summary>A horizontal grid: columns of <see cref="rowLimit"/> cells filled top to bottom, scrolled
/// horizontally.</summary>
public class UILayoutHorizontalTiled : UILayout
{
    public Vector2 spacing;
    public float cellWidth = 100;
    public float cellHeight = 100;
    /// <summary>
    /// After changing this on a started list, call InvalidateRender and then InvalidateData, since
    /// the item count was made a multiple of the old limit.
    /// </summary>
    public int rowLimit = 2;

    private float PitchY => cellHeight + spacing.Y;
    private protected override float Pitch => cellWidth + spacing.X;
    private protected override int Lanes => rowLimit;
    private protected override bool IsVertical => false;
    private protected override Vector2 Point => new(0, 1);

    private protected override Vector2 SlotPosition(int i) =>
        new(Pitch * (i / rowLimit) + padding.Left, -PitchY * (i % rowLimit) - padding.Top);

    protected override int CalculateChindrenCount() =>
        CheckSettings(Pitch, PitchY, rowLimit, "cellWidth, cellHeight, spacing and rowLimit") && mScrollTrans is { } view
            ? ChainCount(view.Rect.Width, Pitch, rowLimit)
            : 0;

    /// <summary>
    /// Line drops the sign of the downward y. With rowLimit 2, both pitches 100 and no padding,
    /// (200, -100) gives 1 + 2 * 2 = 5.
    /// </summary>
    protected override int CalculateIndex(Vector3 pos) => Line(pos.Y, PitchY) + Line(pos.X, Pitch) * rowLimit;

    /// <summary>
    /// RefreshItems asks for the extent even with a rowLimit of 0, so the divisor is kept at 1 or
    /// more.
    /// </summary>
    protected override float CalculateExtents() => Pitch * 0.5f * (mChildren.Count / Math.Max(1, rowLimit));

    protected override void CalculateBounds()
    {
        // LinesOf divides by rowLimit, so a limit of 0 must return before it.
        if (rowLimit <= 0) return;
        SetContentSize(Pitch * (float)LinesOf(mDataCount) + padding.Left + padding.Right - spacing.X,
            PitchY * rowLimit + padding.Top + padding.Bottom - spacing.Y);
    }

    protected override void UpdateContent() => Recycle(bind: true);

    protected override void ResetContent() => ResetItems();

    protected override void RefreshContent() => RefreshItems();

    protected override void SetupScroll(ScrollRect scroll)
    {
        scroll.Horizontal = true;
        scroll.Vertical = false;
        AnchorContent();
    }
}
