/*
 * Supplies the single-lane geometry that UILayout uses to create, place and recycle its items; the
 * column number is also the data row.
 */
using System.Numerics;
using Kiln.Engine.UI;

namespace Kiln.Shell.UI;

/// <summary>A horizontal list: one item a column, columns of <see cref="cellWidth"/> apart by
/// <see cref="spacing"/>, centred vertically (shifted by the top padding).</summary>
public class UILayoutHorizontal : UILayout
{
    public float spacing;
    public float cellWidth = 100;

    private protected override float Pitch => cellWidth + spacing;
    private protected override int Lanes => 1;
    private protected override bool IsVertical => false;
    private protected override Vector2 Point => new(0, 0.5f);

    private protected override Vector2 SlotPosition(int i) => new(Pitch * i + padding.Left, -padding.Top);

    protected override int CalculateChindrenCount() =>
        CheckSettings(Pitch, 1, 1, "cellWidth + spacing") && mScrollTrans is { } view ? ChainCount(view.Rect.Width, Pitch, 1) : 0;

    /// <summary>
    /// Left padding is not subtracted, so the row is right only while that padding is at least 0
    /// and below one pitch: with pitch 110 and padding 10, row 3 stands at 340, and 340 / 110
    /// truncates to 3.
    /// </summary>
    protected override int CalculateIndex(Vector3 pos) => Line(pos.X, Pitch);

    protected override float CalculateExtents() => Pitch * 0.5f * mChildren.Count;

    /// <summary>
    /// No gap follows the last column, so one spacing comes off: 5 rows of width 100 and spacing 10
    /// give 540 plus padding. NaN keeps the height.
    /// </summary>
    protected override void CalculateBounds() =>
        SetContentSize(Pitch * (float)mDataCount + padding.Left + padding.Right - spacing, float.NaN);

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
