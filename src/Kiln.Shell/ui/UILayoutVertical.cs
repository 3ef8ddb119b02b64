/*
 * Gives the shared layout base the geometry of a single column, measured in pitches (cell height
 * plus spacing), while the update, reset and refresh hooks hand over to inherited item handling.
 */
using System.Numerics;
using Kiln.Engine.UI;

namespace Kiln.Shell.UI;

/// <summary>A vertical list: one item a row, rows of <see cref="cellHeight"/> apart by <see cref="spacing"/>,
/// centred horizontally (shifted by the left padding).</summary>
public class UILayoutVertical : UILayout
{
    public float spacing;
    public float cellHeight = 100;

    private protected override float Pitch => cellHeight + spacing;
    private protected override int Lanes => 1;
    private protected override bool IsVertical => true;
    private protected override Vector2 Point => new(0.5f, 1);

    /// <summary>
    /// Rows run down as negative y from slot 0 at -padding.Top: with a pitch of 110 and a top
    /// padding of 5, slot 2 lies at -225.
    /// </summary>
    private protected override Vector2 SlotPosition(int i) => new(padding.Left, -Pitch * i - padding.Top);

    protected override int CalculateChindrenCount() =>
        CheckSettings(Pitch, 1, 1, "cellHeight + spacing") && mScrollTrans is { } view ? ChainCount(view.Rect.Height, Pitch, 1) : 0;

    protected override int CalculateIndex(Vector3 pos) => Line(pos.Y, Pitch);

    protected override float CalculateExtents() => Pitch * 0.5f * mChildren.Count;

    /// <summary>
    /// Each row brings a full pitch, so the spacing after the last is taken off: 3 rows of 100 with
    /// spacing 10 give 320 plus padding.
    /// </summary>
    protected override void CalculateBounds() =>
        SetContentSize(float.NaN, Pitch * (float)mDataCount + padding.Top + padding.Bottom - spacing);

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
