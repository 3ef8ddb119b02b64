/*
 * Drives the virtualised list layouts and the item renderer on a ScriptedUi host. The helper List
 * builds a scroll view with a layout and runs one step so that the layout starts; a test then
 * moves the content or changes the data, steps again where the work waits for a frame, and
 * compares positions with bindings. The callback set by List fills _bound and _binds, and
 * AssertVisibleRowsShown compares _bound with slots it computes itself. Rows are 0-based in that
 * geometry but 1-based in the callbacks. The renderer tests compare the order of logged script
 * calls instead.
 */
using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Shell.UI;

namespace Kiln.Shell.Tests.UI;

/// <summary>Virtualised lists: the item count, binding of visible rows while scrolling, and the data operations.</summary>
public sealed class LayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the host, the bindings and
    /// the counter start fresh.
    /// </summary>
    private readonly ScriptedUi _ui = new();
    /// <summary>
    /// The last row bound to each item's node, 1-based. A reused item overwrites its entry, and
    /// hiding an item leaves the entry in place, so read it together with ActiveSelf.
    /// </summary>
    private readonly Dictionary<Node, int> _bound = new();
    /// <summary>
    /// Counts callbacks, repeated binds of one row included; a test interested in one phase sets it
    /// to zero first.
    /// </summary>
    private int _binds;

    public void Dispose() => _ui.Dispose();

    /// <summary>A scroll view of <paramref name="view"/> with its content carrying layout <typeparamref name="T"/>,
    /// an inactive 100 × 100 item template, and the binds recorded per item.</summary>
    private (T Layout, ScrollRect Scroll, RectTransform Content) List<T>(Vector2 view, Action<T>? configure = null, int data = 0) where T : UILayout, new()
    {
        var scrollNode = _ui.Add("Scroll View", size: view);
        scrollNode.AddComponent<Image>();
        var scroll = scrollNode.AddComponent<ScrollRect>();
        // Without inertia or a pull back to the edge, the content stays where ScrollTo puts it, so
        // the expected offsets hold.
        scroll.Inertia = false;
        scroll.MovementType = MovementType.Unrestricted;
        var content = _ui.Add("Content", scrollNode, Vector2.Zero);
        var rt = (RectTransform)content.Transform;
        rt.SetLayout(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        scroll.Content = rt;
        var template = _ui.Add("Render", size: new Vector2(100, 100));
        template.AddComponent<Image>();
        template.SetActive(false);
        var layout = content.AddComponent<T>();
        // Settings go in before the template, the data count and the first step, so the layout
        // already has them when it starts. The refusal tests rely on this to start a layout with
        // an unusable pitch.
        configure?.Invoke(layout);
        // Set before the template and the count, so that no bind goes unrecorded.
        layout.onUpdate = (node, row) =>
        {
            _bound[node] = row;
            _binds++;
        };
        layout.ItemRenderer = template;
        // With data left at 0 no count is set, which leaves the first SetDataCount call to the
        // test or its script.
        if (data > 0) layout.SetDataCount(data);
        // The layout starts in this step; callers get it back with its items made and its first
        // rows bound.
        _ui.Step();
        return (layout, scroll, rt);
    }

    /// <summary>
    /// Hands on the layout's list without copying it, so a test that compares before and after has
    /// to take its own copy.
    /// </summary>
    private static List<RectTransform> Items(UILayout layout) => layout.mChildren;

    /// <summary>Where row r (0-based) sits in each layout, and how many rows a line holds.</summary>
    private static Vector2 Slot(UILayout layout, int r) => layout switch
    {
        UILayoutVertical v => new(v.padding.Left, -(v.cellHeight + v.spacing) * r - v.padding.Top),
        UILayoutHorizontal h => new((h.cellWidth + h.spacing) * r + h.padding.Left, -h.padding.Top),
        UILayoutVerticalTiled t => new((t.cellWidth + t.spacing.X) * (r % t.columnLimit) + t.padding.Left, -(t.cellHeight + t.spacing.Y) * (r / t.columnLimit) - t.padding.Top),
        UILayoutHorizontalTiled t => new((t.cellWidth + t.spacing.X) * (r / t.rowLimit) + t.padding.Left, -(t.cellHeight + t.spacing.Y) * (r % t.rowLimit) - t.padding.Top),
        _ => throw new ArgumentException(layout.GetType().Name),
    };

    /// <summary>Every row that lies (partly) inside the visible area is shown by exactly one active item,
    /// placed at the row's slot and bound to that row.</summary>
    private void AssertVisibleRowsShown(UILayout layout, ScrollRect scroll, RectTransform content, string step, float tolerance = 0.5f)
    {
        bool vertical = layout is UILayoutVertical or UILayoutVerticalTiled;
        var view = scroll.RectTransform.Rect.Size;
        // Scrolling forward moves the content up (positive Y) or left (negative X); the sign
        // change makes the offset grow forward on both axes.
        float offset = vertical ? content.AnchoredPosition.Y : -content.AnchoredPosition.X;
        float length = vertical ? view.Y : view.X;
        (float pitch, int lanes, int top) = layout switch
        {
            UILayoutVertical v => (v.cellHeight + v.spacing, 1, v.padding.Top),
            UILayoutHorizontal h => (h.cellWidth + h.spacing, 1, h.padding.Left),
            UILayoutVerticalTiled t => (t.cellHeight + t.spacing.Y, t.columnLimit, t.padding.Top),
            UILayoutHorizontalTiled t => (t.cellWidth + t.spacing.X, t.rowLimit, t.padding.Left),
            _ => throw new ArgumentException(layout.GetType().Name),
        };
        // Rounds up so that a part-filled last line counts: 301 rows in 3 lanes give 303 / 3 = 101
        // lines.
        int lines = (layout.DataCount + lanes - 1) / lanes;
        // The pitch includes the spacing, so a line still counts while just its gap is in view.
        // With pitch 110 and top padding 7, row 0 ends at 107, yet at offset 111 floor(104 / 110)
        // = 0 still demands it.
        int first = Math.Max(0, (int)Math.Floor((offset - top) / pitch));
        int last = Math.Min(lines - 1, (int)Math.Floor((offset + length - top - 0.01f) / pitch));
        for (int line = first; line <= last; line++)
        {
            for (int lane = 0; lane < lanes; lane++)
            {
                int row = line * lanes + lane;
                if (row >= layout.DataCount) break;
                var slot = Slot(layout, row);
                // Hidden items may keep an old position, so they are filtered out. Counting the
                // matches catches both a gap and two items stacked on one slot.
                var shown = Items(layout).Where(i => i.Node.ActiveSelf && Vector2.Distance(i.AnchoredPosition, slot) < tolerance).ToList();
                Assert.True(shown.Count == 1, $"{step}: row {row} is shown by {shown.Count} items (content at {offset})");
                Assert.True(_bound.TryGetValue(shown[0].Node, out var b) && b == row + 1, $"{step}: the item at row {row} is bound to {b}");
            }
        }
    }

    /// <summary>
    /// Inverse of the offset computed in AssertVisibleRowsShown. It moves the content directly, so
    /// the layout reacts in the next step and not within this call.
    /// </summary>
    private static void ScrollTo(RectTransform content, bool vertical, float offset) =>
        content.AnchoredPosition = vertical ? new Vector2(content.AnchoredPosition.X, offset) : new Vector2(-offset, content.AnchoredPosition.Y);

    /// <summary>
    /// Each name selects a layout in the test's switch, whose last arm takes any other string, and
    /// its prefix decides the scroll axis. A new name needs an arm of its own.
    /// </summary>
    public static TheoryData<string> Layouts => new() { "vertical", "horizontal", "vertical tiled", "horizontal tiled" };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Scrolling_through_keeps_every_visible_slot_on_its_row(string kind)
    {
        // One more than a multiple of 3, so the tiled lists end in a line with a single row.
        const int data = 301;
        var (layout, scroll, content) = kind switch
        {
            "vertical" => Cast(List<UILayoutVertical>(new Vector2(400, 480), l => { l.spacing = 10; l.padding = new RectOffset(5, 0, 7, 3); }, data)),
            "horizontal" => Cast(List<UILayoutHorizontal>(new Vector2(480, 400), l => { l.spacing = 10; l.padding = new RectOffset(7, 3, 5, 0); }, data)),
            "vertical tiled" => Cast(List<UILayoutVerticalTiled>(new Vector2(400, 480), l => { l.columnLimit = 3; l.spacing = new Vector2(4, 10); l.padding = new RectOffset(2, 2, 6, 6); }, data)),
            _ => Cast(List<UILayoutHorizontalTiled>(new Vector2(480, 400), l => { l.rowLimit = 3; l.spacing = new Vector2(10, 4); l.padding = new RectOffset(6, 6, 2, 2); }, data)),
        };
        bool vertical = kind.StartsWith("vertical", StringComparison.Ordinal);
        // Taken before any scrolling; the same number at the end shows that items were reused and
        // not added.
        int count = Items(layout).Count;
        // The offset at which the content's end meets the view's end. For the vertical tiled list
        // the content is 101 * 110 - 10 + 12 = 11112 high, so this is 10632.
        float end = vertical ? content.Rect.Height - scroll.RectTransform.Rect.Height : content.Rect.Width - scroll.RectTransform.Rect.Width;
        AssertVisibleRowsShown(layout, scroll, content, "start");

        // Small steps, steps of about one chain, a fling far past it, the end, back to the start, the middle.
        var offsets = new List<float>();
        // 37 does not divide the pitch of 110, so these 19 offsets, 0 to 666, cut the lines at
        // varied points.
        for (float o = 0; o < 700; o += 37) offsets.Add(o);
        offsets.AddRange([1300, 1900, 5555, end, end - 45, 0, end / 2, end / 2 - 300, 20]);
        foreach (var o in offsets)
        {
            ScrollTo(content, vertical, o);
            _ui.Step();
            AssertVisibleRowsShown(layout, scroll, content, $"offset {o}");
        }
        Assert.Equal(count, Items(layout).Count);
        // Checked apart from the list, since a leftover child would not show up in mChildren.
        Assert.Equal(count, content.Node.ChildCount);
    }

    /// <summary>
    /// The arms of the switch give tuples of different layout types; converting each to the base
    /// type gives them one common type.
    /// </summary>
    private static (UILayout, ScrollRect, RectTransform) Cast<T>((T Layout, ScrollRect Scroll, RectTransform Content) t) where T : UILayout => (t.Layout, t.Scroll, t.Content);

    [Fact]
    public void A_million_rows_jump_to_the_last_row_and_back_with_the_same_few_items()
    {
        var (layout, scroll, content) = List<UILayoutVertical>(new Vector2(400, 480), l => l.spacing = 3, data: 1_000_000);
        // The content is about 103 million units high, where neighbouring floats are 8 apart. The
        // tolerance of 16 allows two such steps and is still far below the pitch of 103, so a
        // neighbouring row cannot pass for the right one.
        float end = content.Rect.Height - 480;
        foreach (var o in new[] { end, end - 1234.5f, 0, end / 3 })
        {
            ScrollTo(content, true, o);
            _ui.Step();
            // Far down a float position is only good to a few units; the row binding must still be exact.
            AssertVisibleRowsShown(layout, scroll, content, $"offset {o}", tolerance: 16);
            if (o == end) Assert.Contains(Items(layout), i => _bound[i.Node] == 1_000_000);
        }
        // A 480 high window can touch at most 6 rows of pitch 103: at offset 90 it spans 90 to
        // 570, which is rows 0 to 5.
        Assert.Equal(6, Items(layout).Count);
    }

    [Fact]
    public void A_480_high_view_of_100_high_rows_has_6_items_and_3_rows_of_data_hide_the_rest()
    {
        var (layout, _, content) = List<UILayoutVertical>(new Vector2(400, 480), l => l.padding = new RectOffset(0, 0, 10, 20), data: 3);

        Assert.Equal(6, Items(layout).Count);
        // The item count follows the view and not the data, so the three spare items exist but
        // stay inactive.
        Assert.Equal([true, true, true, false, false, false], Items(layout).Select(i => i.Node.ActiveSelf));
        // 3 * 100 for the rows plus 10 and 20 of padding.
        Assert.Equal(330, content.Rect.Height);
        Assert.Equal([1, 2, 3], Items(layout).Take(3).Select(i => _bound[i.Node]));
    }

    [Fact]
    public void Tiled_rows_fill_left_to_right_and_the_content_counts_whole_rows()
    {
        var (layout, _, content) = List<UILayoutVerticalTiled>(new Vector2(400, 480), l => { l.spacing = new Vector2(0, 8); l.padding = new RectOffset(0, 0, 4, 6); }, data: 5);

        // Five rows at two per line make 3 lines. The 8 taken off is the spacing that does not
        // follow the last line, and 10 is the padding: 326.
        Assert.Equal(3 * 108 - 8 + 10, content.Rect.Height);
        // Row 3 is the second cell of the second line, hence one cell width across, and one pitch
        // of 108 plus the top padding of 4 down.
        Assert.Equal(new Vector2(100, -108 - 4), Items(layout)[3].AnchoredPosition);
        Assert.Equal([0f, 100f, 0f, 100f, 0f], Items(layout).Take(5).Select(i => i.AnchoredPosition.X));
    }

    [Fact]
    public void Set_data_count_resets_to_the_start_refresh_keeps_the_position_and_count_alone_shows_nothing_new()
    {
        var (layout, scroll, content) = List<UILayoutVertical>(new Vector2(400, 480), data: 1000);
        ScrollTo(content, true, 5020);
        _ui.Step();
        AssertVisibleRowsShown(layout, scroll, content, "scrolled");

        layout.DataCount = 2000;
        // Drops the binds made while scrolling, so the check below sees those of the next step
        // alone.
        _binds = 0;
        _ui.Step();
        Assert.Equal(0, _binds);

        // Refresh applies the new count at once: the height of 2000 * 100 and the bindings are
        // checked without a step in between.
        layout.Refresh();
        Assert.Equal(5020, content.AnchoredPosition.Y);
        Assert.Equal(200000, content.Rect.Height);
        AssertVisibleRowsShown(layout, scroll, content, "refreshed");

        // Shrinking under the scroll position: every item comes back onto a row that exists.
        layout.DataCount = 20;
        // 20 rows are 2000 high while the content still sits at 5020, so the former row numbers no
        // longer exist.
        layout.Refresh();
        Assert.All(Items(layout), i => Assert.InRange(_bound[i.Node], 1, 20));

        // Unlike Refresh, this also takes the content back to offset 0, again without waiting for
        // a step.
        layout.SetDataCount(500);
        Assert.Equal(0, content.AnchoredPosition.Y);
        AssertVisibleRowsShown(layout, scroll, content, "reset");
    }

    [Fact]
    public void A_copy_of_a_started_list_lays_itself_out_with_its_own_items_only()
    {
        var (layout, _, content) = List<UILayoutVertical>(new Vector2(400, 480), data: 50);
        // Copies the whole scroll view after its layout has started, so the copied content brings
        // along copies of the six items.
        var copyView = Node.Instantiate(content.Node.Parent!, _ui.Root);
        _ui.Step();

        var copy = copyView.Find("Content")!.GetComponent<UILayoutVertical>()!;
        Assert.Equal(6, copy.mChildren.Count);
        // Equal to the list's count, so the items that came with the copy do not remain beside a
        // second set.
        Assert.Equal(6, copy.Node.ChildCount);
        Assert.All(copy.mChildren, i => Assert.Same(copy.Node, i.Node.Parent));
        Assert.Equal(6, layout.mChildren.Count);
    }

    [Fact]
    public void Clear_hides_every_item_and_keeps_the_content_size()
    {
        var (layout, _, content) = List<UILayoutVertical>(new Vector2(400, 480), data: 50);
        layout.Clear();
        Assert.All(Items(layout), i => Assert.False(i.Node.ActiveSelf));
        // Still 50 * 100, although the count is now 0.
        Assert.Equal(5000, content.Rect.Height);
        Assert.Equal(0, layout.DataCount);
    }

    [Fact]
    public void The_same_template_again_keeps_the_items_and_a_new_one_makes_them_anew()
    {
        var (layout, _, content) = List<UILayoutVertical>(new Vector2(400, 480), data: 10);
        // A copy is needed, because the list may change when the template does.
        var before = Items(layout).ToList();
        layout.ItemRenderer = layout.ItemRenderer;
        Assert.Equal(before, Items(layout));

        // Half as high as the first template, yet six items are expected again: the number follows
        // the layout's cell size and not the template's.
        var other = _ui.Add("Other", size: new Vector2(100, 50));
        other.SetActive(false);
        layout.ItemRenderer = other;
        Assert.Equal(6, Items(layout).Count);
        Assert.DoesNotContain(Items(layout), before.Contains);
        // The list is replaced as soon as the template is assigned, but the old nodes are looked
        // at after a step, when their destruction has taken effect.
        _ui.Step();
        Assert.Equal(6, content.Node.ChildCount);
        Assert.All(before, i => Assert.True(i.IsDestroyed));
    }

    [Fact]
    public void Before_start_changes_only_set_flags_and_the_start_makes_items_then_lays_out()
    {
        // Built by hand because List runs a step before it returns, and this test needs the state
        // before the start.
        var scrollNode = _ui.Add("Scroll View", size: new Vector2(400, 480));
        var scroll = scrollNode.AddComponent<ScrollRect>();
        var content = _ui.Add("Content", scrollNode, Vector2.Zero);
        scroll.Content = (RectTransform)content.Transform;
        var template = _ui.Add("Render");
        template.SetActive(false);
        var layout = content.AddComponent<UILayoutVertical>();
        var created = new List<Node>();
        layout.onCreate = created.Add;
        layout.ItemRenderer = template;
        layout.SetDataCount(4);
        Assert.Empty(Items(layout));

        // The start makes six items for the view, shows four for the data, turns off horizontal
        // scrolling and moves the content's pivot to the top centre.
        _ui.Step();

        Assert.Equal(6, created.Count);
        Assert.Equal(4, Items(layout).Count(i => i.Node.ActiveSelf));
        Assert.False(scroll.Horizontal);
        Assert.Equal(new Vector2(0.5f, 1), ((RectTransform)content.Transform).Pivot);
    }

    /// <summary>
    /// Zero cell size with zero spacing gives pitch 0, and -20 with spacing 10 gives -10. The
    /// columnLimit case ignores its value and sets the limit to 0.
    /// </summary>
    [Theory]
    [InlineData("cellHeight", 0f, 0f)]
    [InlineData("cellHeight", -20f, 10f)]
    [InlineData("columnLimit", 100f, 0f)]
    [InlineData("cellWidth", 0f, 0f)]
    public void Settings_that_give_no_pitch_or_no_columns_are_refused_with_no_items(string setting, float value, float spacing)
    {
        var (layout, _, _) = List<UILayoutVerticalTiled>(new Vector2(400, 480), l =>
        {
            l.spacing = new Vector2(spacing, spacing);
            switch (setting)
            {
                case "cellHeight": l.cellHeight = value; break;
                case "cellWidth": l.cellWidth = value; break;
                default: l.columnLimit = 0; break;
            }
        }, data: 100);

        Assert.Empty(Items(layout));
        Assert.Contains(_ui.Log.Errors, e => e.Contains("UILayoutVerticalTiled", StringComparison.Ordinal) && e.Contains("no items", StringComparison.Ordinal));
        // After a refusal these calls must still return normally; an exception here would fail the
        // test.
        layout.Refresh();
        layout.SetDataCount(7);
    }

    [Fact]
    public void A_script_binds_rows_one_based_and_a_negative_count_is_an_error_naming_it()
    {
        var (layout, _, _) = List<UILayoutVertical>(new Vector2(400, 480));
        _ui.Lua.SetGlobal("layout", (UILayout)layout);
        // The script's function replaces the recording one from List. SetDataCount binds before it
        // returns, so the joined rows can be read straight away, and pcall turns the error into
        // values the test can read.
        _ui.Run("""
            rows = {}
            layout.onUpdate = function(node, row) rows[#rows + 1] = row end
            layout.padding = { left = 0, right = 0, top = 0, bottom = 0 }
            layout:SetDataCount(2)
            first = table.concat(rows, ",")
            ok, err = pcall(function() layout:SetDataCount(-1) end)
            """);

        Assert.Equal("1,2", _ui.Lua.GetGlobal<string>("first"));
        Assert.False(_ui.Lua.GetGlobal<bool>("ok"));
        Assert.Contains("negative", _ui.Lua.GetGlobal<string>("err"), StringComparison.Ordinal);
        // The refused call leaves the earlier count in place.
        Assert.Equal(2, layout.DataCount);
    }
}

/// <summary>The item template's companion: its life reported to script functions, each copy a holder of them.</summary>
public sealed class ItemRendererTests : IDisposable
{
    private readonly ScriptedUi _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Data_before_start_commits_at_start_then_start_later_data_commits_at_once_and_copies_hold_the_functions()
    {
        var template = _ui.Add("Render");
        var renderer = template.AddComponent<UIItemRenderer>();
        _ui.Run("""
            onStart = function(node) record("start", node) end
            onCommit = function(node, data) record("commit", node, data) end
            onDestroy = function(node) record("destroy", node) end
            """);
        renderer.onStart = _ui.Lua.GetFunction("onStart");
        renderer.onCommit = _ui.Lua.GetFunction("onCommit");
        renderer.onDestroy = _ui.Lua.GetFunction("onDestroy");
        // Set before the first step, so it is held and committed during the start, ahead of
        // onStart.
        renderer.Data = "early";
        _ui.Step();
        // The renderer has started, so this commit is logged without another step.
        renderer.Data = "late";
        Assert.Equal(["commit Render early", "start Render", "commit Render late"], _ui.TakeLog());

        // The copy is destroyed before any step, so the log holds its destruction but no start or
        // commit.
        var copy = Node.Instantiate(template, _ui.Root);
        copy.Name = "Copy";
        EngineObject.DestroyImmediate(copy);
        Assert.Equal(["destroy Copy"], _ui.TakeLog());
        // The copy was a holder of its own: its end must not release the function while the
        // template still holds it.
        Assert.True(renderer.onDestroy!.IsAlive);
        // Kept in a local so that its state can be read after the last holder is gone.
        var function = renderer.onDestroy;
        EngineObject.DestroyImmediate(template);
        Assert.Equal(["destroy Render"], _ui.TakeLog());
        Assert.False(function.IsAlive);
    }
}
