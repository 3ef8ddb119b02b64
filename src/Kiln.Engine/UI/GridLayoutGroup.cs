/*
 * Arranges children in equal cells, in passes that build on each other. The two input passes
 * report how much room the grid wants; the two placing passes share one method, which sizes the
 * cells on the horizontal call and positions them on the vertical one. The row count can depend on
 * the width the rectangle already has, so the horizontal passes must come before the vertical
 * ones. Every property setter ignores an unchanged value and otherwise stores it and calls
 * SetDirty.
 */
using System.Numerics;

namespace Kiln.Engine.UI;

/// <summary>Lays the children out in a grid of equal cells of <see cref="CellSize"/>, with <see cref="Spacing"/> between them.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private GridCorner _startCorner;
    private GridAxis _startAxis;
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public GridCorner StartCorner
    {
        get => _startCorner;
        set { if (_startCorner == value) return; _startCorner = value; SetDirty(); }
    }

    public GridAxis StartAxis
    {
        get => _startAxis;
        set { if (_startAxis == value) return; _startAxis = value; SetDirty(); }
    }

    public Vector2 CellSize
    {
        get => _cellSize;
        set { if (_cellSize == value) return; _cellSize = value; SetDirty(); }
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set { if (_spacing == value) return; _spacing = value; SetDirty(); }
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set { if (_constraint == value) return; _constraint = value; SetDirty(); }
    }

    /// <summary>Columns (or rows) of a fixed constraint; at least 1.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        // Clamped before the comparison, so 0 or less counts as 1 and the divisions by this count
        // never meet zero.
        set { var v = Math.Max(1, value); if (_constraintCount == v) return; _constraintCount = v; SetDirty(); }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = RectChildren.Count;
        int minColumns, preferredColumns;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            minColumns = preferredColumns = _constraintCount;
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            // Taking off 0.001 keeps a quotient that rounds slightly above a whole number from
            // adding a column: 6 children in 3 rows give 2 columns, 7 give 3.
            minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        }
        else
        {
            minColumns = 1;
            // Prefers a roughly square grid: 10 children ask for 4 columns.
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
        }
        // The last column has no gap after it, so one spacing is taken off: 3 columns of 100 with
        // spacing 10 need 320 plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = RectChildren.Count;
        int minRows;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            minRows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            minRows = _constraintCount;
        }
        else
        {
            float width = RectTransform.Rect.Width;
            // One spacing is added because n cells have n - 1 gaps: 320 units without padding give
            // 330 / 110 = 3 cells. The 0.001 keeps an exact fit from rounding down to 2.
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            minRows = (int)MathF.Ceiling(count / (float)cellCountX);
        }
        float minSpace = Padding.Vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    /// <summary>
    /// Positions wait for the vertical call because, with a flexible grid filled by columns, a
    /// child's column depends on how many rows fit the height.
    /// </summary>
    private void SetCellsAlongAxis(int axis)
    {
        var children = RectChildren;
        int count = children.Count;
        if (axis == 0)
        {
            // The horizontal pass only sizes the cells; both coordinates are set in the vertical pass.
            foreach (var child in children)
            {
                child.AnchorMin = new Vector2(0, 1);
                child.AnchorMax = new Vector2(0, 1);
                child.SizeDelta = _cellSize;
            }
            return;
        }
        var size = RectTransform.Rect.Size;
        int cellCountX = 1, cellCountY = 1;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            if (count > cellCountX) cellCountY = count / cellCountX + (count % cellCountX > 0 ? 1 : 0);
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            if (count > cellCountY) cellCountX = count / cellCountY + (count % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // A step of zero or less would put no limit on the cells that fit, so the count is cut
            // back to the children further down.
            cellCountX = _cellSize.X + _spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellCountY = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }
        // Odd corner values flip the columns, and values 2 and 3 flip the rows.
        int cornerX = (int)_startCorner % 2, cornerY = (int)_startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (_startAxis == GridAxis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Only columns in use count towards the aligned block: room for 5 with 3 children
            // gives 3. The inner Max matters for an empty grid, since Clamp throws when its upper
            // bound is below its lower one.
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < count; i++)
        {
            int px, py;
            if (_startAxis == GridAxis.Horizontal)
            {
                // With 3 cells per row, child 5 lands in column 2 of row 1, counted from 0.
                px = i % cellsPerMainAxis;
                py = i / cellsPerMainAxis;
            }
            else
            {
                px = i / cellsPerMainAxis;
                py = i % cellsPerMainAxis;
            }
            // Mirrors within the used columns only: of 3, column 0 becomes 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(children[i], 0, start.X + (_cellSize.X + _spacing.X) * px, _cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * py, _cellSize.Y);
        }
    }
}
