/*
 * Measures children in one pass and places them in another, one axis at a time. CalcAlongAxis
 * combines the children's sizes and hands the totals to SetLayoutInputForAxis;
 * SetChildrenAlongAxis works from the group's totals, so an axis has to be measured before it is
 * placed. Both passes take each child's sizes from GetChildSizes with the same control and expand
 * flags, which keeps the shares handed out in step with the totals. Rows and columns share this
 * code: isVertical and axis together decide whether children follow one another on the axis or lie
 * side by side across it.
 */
namespace Kiln.Engine.UI;

/// <summary>
/// Lays the children out in a row or a column. With <see cref="ChildControlWidth"/>/<see cref="ChildControlHeight"/>
/// the group sets the children's sizes from their minimum, preferred and flexible sizes; otherwise it keeps their
/// sizes and only places them. With force-expand, spare space is shared among the children.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _forceExpandWidth = true, _forceExpandHeight = true, _controlWidth = true, _controlHeight = true;

    /// <summary>Space between neighbouring children, in layout units.</summary>
    public float Spacing
    {
        get => _spacing;
        set { if (_spacing == value) return; _spacing = value; SetDirty(); }
    }

    public bool ChildForceExpandWidth
    {
        get => _forceExpandWidth;
        set { if (_forceExpandWidth == value) return; _forceExpandWidth = value; SetDirty(); }
    }

    public bool ChildForceExpandHeight
    {
        get => _forceExpandHeight;
        set { if (_forceExpandHeight == value) return; _forceExpandHeight = value; SetDirty(); }
    }

    public bool ChildControlWidth
    {
        get => _controlWidth;
        set { if (_controlWidth == value) return; _controlWidth = value; SetDirty(); }
    }

    public bool ChildControlHeight
    {
        get => _controlHeight;
        set { if (_controlHeight == value) return; _controlHeight = value; SetDirty(); }
    }

    /// <summary>Gathers the sizes along one axis: summed along the main axis, the largest across it.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? _controlWidth : _controlHeight;
        bool expand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        // True across the main axis: a column (isVertical) on axis 0, or a row on axis 1.
        bool alongOther = isVertical ^ (axis == 1);
        var children = RectChildren;
        foreach (var child in children)
        {
            GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            if (alongOther)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds a spacing after every child, so the last one is taken off. Three children
        // of 10 with spacing 5 and padding 4 give 4 + 3 * 15 - 5 = 44. Without children only the
        // padding remains.
        if (!alongOther && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        // A child may report a preferred size below its minimum; the total must not, since the
        // placing pass interpolates from minimum up to preferred.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Places (and with control, sizes) the children along one axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = RectTransform.Get(RectTransform.Rect.Size, axis);
        bool control = axis == 0 ? _controlWidth : _controlHeight;
        bool expand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        var children = RectChildren;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            foreach (var child in children)
            {
                GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                // A flexible child may grow to the group's size, so it normally fills the inner
                // space; others stop at their preferred size. With inner 100, minimum 20 and
                // preferred 60, the child gets 60, or 100 when flexible. The minimum is tested
                // first and wins even if it exceeds the inner space.
                float max = flexible > 0 ? size : preferred;
                float required = inner < min ? min : inner > max ? max : inner;
                float start = GetStartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    float offsetInCell = (required - RectTransform.Get(child.SizeDelta, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float itemFlexibleMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With nobody to take the surplus, the whole run of children is shifted by the
            // alignment. The padding is subtracted because GetStartOffset is given the content
            // size alone, as in the branch above.
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else if (GetTotalFlexibleSize(axis) > 0)
                itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0;
        // Where the size lies between the two totals: 150 between 100 and 200 gives 0.5, putting
        // each child halfway from minimum to preferred. Equal totals would divide by zero, so the
        // factor stays 0.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        foreach (var child in children)
        {
            GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float childSize = float.Lerp(min, preferred, minMaxLerp) + flexible * itemFlexibleMultiplier;
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                // The child keeps its size and is aligned within its cell: a cell of 80, a child
                // of 50 and alignment 0.5 shift it by 15.
                float offsetInCell = (childSize - RectTransform.Get(child.SizeDelta, axis)) * alignment;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }
            // Advances by the cell, not the child's own size, so force-expanded children that keep
            // their size are still spread out.
            pos += childSize + _spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            // Equal minimum and preferred sizes make the interpolation return the child's current
            // size whatever the factor.
            min = RectTransform.Get(child.SizeDelta, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their cells grow while they keep their size.
        if (expand) flexible = MathF.Max(flexible, 1);
    }
}
