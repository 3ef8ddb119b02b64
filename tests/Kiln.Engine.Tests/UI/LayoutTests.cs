/*
 * Checks the rectangles that layout groups and size fitters give to their children or to
 * themselves. Each test builds a parent of known size, adds children, runs a frame and compares
 * corners and sizes with sums written out from padding, spacing and cell size. Layout is computed
 * during a frame or a forced canvas update, so one of the two has to come between a change and the
 * check.
 */
using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// ToList creates the nodes here, once and in order; a lazy sequence would add new nodes to the
    /// parent each time it was read.
    /// </summary>
    private List<RectTransform> Children(Node parent, int n, Vector2 size)
        => Enumerable.Range(0, n).Select(i => (RectTransform)_ui.Add("C" + i, parent, size).Transform).ToList();

    /// <summary>Top-left corner of a child in its parent's space, y up.</summary>
    private static Vector2 TopLeft(RectTransform rt) => new(rt.LocalPosition.X + rt.Rect.XMin, rt.LocalPosition.Y + rt.Rect.YMax);

    [Fact]
    public void A_vertical_group_stacks_children_from_the_top_with_padding_and_spacing()
    {
        var list = _ui.Add("List", size: new Vector2(300, 600));
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 20, 0);
        group.Spacing = 5;
        // With height control off the children keep their 50 units; width is still controlled, so
        // their 100 becomes 300 - 10 - 10 = 280.
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        var kids = Children(list, 3, new Vector2(100, 50));
        _ui.Step();

        for (int i = 0; i < 3; i++)
        {
            // Each child starts 50 + 5 = 55 below the previous one, so the tops lie at 280, 225
            // and 170.
            Assert.Equal(new Vector2(-150 + 10, 300 - 20 - i * 55), TopLeft(kids[i]));
            Assert.Equal(new Vector2(280, 50), kids[i].Rect.Size);
        }
        Assert.Equal(20 + 3 * 50 + 2 * 5, group.PreferredHeight);

        // A new child is placed at the next frame.
        var late = (RectTransform)_ui.Add("Late", list, new Vector2(100, 50)).Transform;
        _ui.Step();
        Assert.Equal(new Vector2(-140, 300 - 20 - 3 * 55), TopLeft(late));
        kids[1].Node.SetActive(false);
        _ui.Step();
        // The inactive child gives up its slot together with its spacing, so the late one moves up
        // by 55, from 115 to 170.
        Assert.Equal(new Vector2(-140, 300 - 20 - 2 * 55), TopLeft(late));
    }

    [Fact]
    public void A_horizontal_group_shares_spare_width_and_honours_layout_elements()
    {
        var row = _ui.Add("Row", size: new Vector2(400, 100));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var kids = Children(row, 3, new Vector2(10, 10));
        kids[0].Node.AddComponent<LayoutElement>().PreferredWidth = 100;
        // Takes the middle child out of the layout: it gets no share of the width and keeps its
        // own 10 x 10.
        kids[1].Node.AddComponent<LayoutElement>().IgnoreLayout = true;
        _ui.Step();

        // Two children take part: 100 preferred and 0 preferred share 300 spare units equally.
        Assert.Equal(250, kids[0].Rect.Width, 3);
        Assert.Equal(150, kids[2].Rect.Width, 3);
        // A top at 50 shows that the children fill the row's height of 100; left at 10 high and
        // centred, they would have their top at 5. The first child ends at -200 + 250 = 50, where
        // the other begins.
        Assert.Equal(new Vector2(-200, 50), TopLeft(kids[0]));
        Assert.Equal(new Vector2(50, 50), TopLeft(kids[2]));
        Assert.Equal(new Vector2(10, 10), kids[1].Rect.Size);
    }

    [Fact]
    public void A_grid_with_two_columns_fills_rows_left_to_right()
    {
        var grid = _ui.Add("Grid", size: new Vector2(300, 400));
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 80);
        g.Spacing = new Vector2(10, 20);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 2;
        var kids = Children(grid, 5, new Vector2(1, 1));
        _ui.Step();

        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(new Vector2(100, 80), kids[i].Rect.Size);
            // A column is 100 + 10 wide and a row 80 + 20 high. Child 3 is in column 1 of row 1,
            // so its corner is at (-40, 100).
            Assert.Equal(new Vector2(-150 + (i % 2) * 110, 200 - (i / 2) * 100), TopLeft(kids[i]));
        }
        // Five children in two columns make three rows, and the half-filled last row counts in
        // full: 280.
        Assert.Equal(3 * 80 + 2 * 20, g.PreferredHeight);
    }

    [Fact]
    public void A_size_fitter_grows_a_list_content_to_its_children_and_a_label_to_its_text()
    {
        var content = _ui.Add("Content", size: new Vector2(300, 10));
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        group.Spacing = 10;
        // The group works out the preferred height and the fitter applies it to the same node,
        // which grows from 10 to 270.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Children(content, 4, new Vector2(300, 60));
        _ui.Step();
        Assert.Equal(4 * 60 + 3 * 10, ((RectTransform)content.Transform).Rect.Height, 3);

        var label = _ui.Add<Text>("Label", size: new Vector2(10, 10));
        label.FontSize = 20;
        label.Value = "正在加载";
        var fitter = label.Node.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        // Runs the layout at once, without stepping a frame, so the fitted size can be read on the
        // next line.
        Canvas.ForceUpdateCanvases();
        // Multiplying one character's advance by four relies on these characters all having the
        // same width.
        Assert.Equal(Font.Default.GetAdvance('正', 20) * 4, label.RectTransform.Rect.Width, 2);
        Assert.Equal(label.PreferredHeight, label.RectTransform.Rect.Height, 2);

        label.Value = "正在";
        Canvas.ForceUpdateCanvases();
        // Changing the text alone is enough to shrink the label again; the fitter is not touched.
        Assert.Equal(Font.Default.GetAdvance('正', 20) * 2, label.RectTransform.Rect.Width, 2);
    }
}
