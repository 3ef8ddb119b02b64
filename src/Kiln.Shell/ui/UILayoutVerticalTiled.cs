/*
 * Maps item indexes to grid cells and back for the shared layout base, with Pitch as the row step
 * and PitchX as the column step; positions, index lookup and content size must agree on both.
 */
using System.Numerics;
using Kiln.Engine.UI;

namespace Kiln.Shell.UI;

/// <summary>A vertical grid: rows of <see cref="columnLimit"/> cells filled left to right, scrolled
/// vertically.</summary>
public class UILayoutVerticalTiled : UILayout
{
    public Vector2 spacing;
    public float cellWidth = 100;
    public float cellHeight = 100;
    public int columnLimit = 2;

    private float PitchX => cellWidth + spacing.X;
    private protected override float Pitch => cellHeight + spacing.Y;
    private protected override int Lanes => columnLimit;
    private protected override bool IsVertical => true;
    private protected override Vector2 Point => new(0, 1);

    /// <summary>
    /// The remainder picks the column and the quotient the row: with 3 columns, slot 7 is column 1
    /// of row 2, both from 0. A columnLimit of 0 would throw here.
    /// </summary>
    private protected override Vector2 SlotPosition(int i) =>
        new(PitchX * (i % columnLimit) + padding.Left, -Pitch * (i / columnLimit) - padding.Top);

    protected override int CalculateChindrenCount() =>
        CheckSettings(Pitch, PitchX, columnLimit, "cellWidth, cellHeight, spacing and columnLimit") && mScrollTrans is { } view
            ? ChainCount(view.Rect.Height, Pitch, columnLimit)
            : 0;

    protected override int CalculateIndex(Vector3 pos) => Line(pos.Y, Pitch) * columnLimit + (int)MathF.Truncate(pos.X / PitchX);

    /// <summary>
    /// Integer division drops a part-filled row, so 7 children in 2 columns count as 3 rows; the
    /// minimum of 1 prevents a division by zero.
    /// </summary>
    protected override float CalculateExtents() => Pitch * 0.5f * (mChildren.Count / Math.Max(1, columnLimit));

    protected override void CalculateBounds()
    {
        // Without columns there is no grid to measure, so no new content size is set.
        if (columnLimit <= 0) return;
        SetContentSize(PitchX * columnLimit + padding.Left + padding.Right - spacing.X,
            Pitch * (float)LinesOf(mDataCount) + padding.Top + padding.Bottom - spacing.Y);
    }

    protected override void UpdateContent() => Recycle(bind: true);

    protected override void ResetContent() => ResetItems();

    protected override void RefreshContent() => RefreshItems();

    protected override void SetupScroll(ScrollRect scroll)
    {
        scroll.Horizontal = false;
        scroll.Vertical = true;
        AnchorContent();
    }
}
