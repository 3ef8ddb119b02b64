/*
 * Drives the paged scroll view with simulated drags and the number reel through Play, then checks
 * where their content comes to rest. Pages and Reel build the node trees and step one frame before
 * handing them over. Tests then step enough frames for a tween to finish and compare the content's
 * anchored position, the current page or the visible rows with worked values. The paging callbacks
 * are recorded in a list, so their order is checked too.
 */
using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Shell.UI;

namespace Kiln.Shell.Tests.UI;

/// <summary>The paged scroll view and the number reel: snaps and rolls are tweens.</summary>
public sealed class PagingTests : IDisposable
{
    private readonly ScriptedUi _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>A 720 x 400 horizontal scroll view (stretched across the 540 wide window when asked) over
    /// <paramref name="pages"/> pages of content, with a page view on it.</summary>
    private (UIScrollPage Page, ScrollRect Scroll, RectTransform Content, List<string> Calls) Pages(int pages = 3, bool stretched = false)
    {
        var view = _ui.Add("Shop", size: new Vector2(720, 400));
        // Anchors from 0 to 1 with a zero width delta make the view as wide as the 540 canvas,
        // whatever size it was created with.
        if (stretched) ((RectTransform)view.Transform).SetLayout(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 400));
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        var content = (RectTransform)_ui.Add("Content", view).Transform;
        // Anchors and pivot sit on the left edge, so page n rests at x = -(n - 1) * width: page 3
        // of 720 wide pages is at -1440.
        content.SetLayout(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2((stretched ? 540 : 720) * pages, 400));
        scroll.Content = content;
        var page = view.AddComponent<UIScrollPage>();
        var calls = new List<string>();
        page.onBegin = () => calls.Add("begin");
        page.onEnd = () => calls.Add("end");
        page.onFinish = p => calls.Add("page " + p);
        _ui.Step();
        return (page, scroll, content, calls);
    }

    /// <summary>
    /// Position checks that follow rely on the snap being over after these 40 frames.
    /// </summary>
    private void Settle() => _ui.Step(40);

    [Theory]
    [InlineData(-100f, 2, -720f)]   // not past the threshold: back to page 2
    [InlineData(-101f, 3, -1440f)]  // past it, to the left: the next page
    [InlineData(101f, 1, 0f)]       // to the right: the previous page
    public void A_drag_past_the_threshold_turns_the_page_and_a_shorter_one_goes_back(float dx, int pageAfter, float x)
    {
        var (page, _, content, calls) = Pages();
        // Starting on the middle of three pages leaves a neighbour on both sides for the drag to
        // reach.
        page.MoveToPage(2);
        Settle();
        // MoveToPage reports through the same callbacks, so its entries are dropped before the
        // drag is judged.
        calls.Clear();

        // Slowly, so that nothing coasts; the pointer is released where the drag ends.
        _ui.Drag(new Vector2(0, 0), new Vector2(dx, 0), steps: 30);
        Settle();

        Assert.Equal(pageAfter, page.currentPage);
        Assert.Equal(x, content.AnchoredPosition.X, 0.01f);
        // Falling back to the same page reports no page; a turn reports it between begin and end.
        Assert.Equal(pageAfter == 2 ? ["begin", "end"] : ["begin", "page " + pageAfter, "end"], calls);
    }

    [Fact]
    public void A_fast_release_lands_exactly_on_the_next_page()
    {
        var (page, scroll, content, _) = Pages(5);
        // 400 units in three frames leaves the scroll view with speed at release, and five pages
        // give it room to overshoot.
        _ui.Drag(new Vector2(200, 0), new Vector2(-200, 0), steps: 3);
        // The page number changes at release, before the content has arrived.
        Assert.Equal(2, page.currentPage);
        for (int i = 0; i < 60; i++)
        {
            _ui.Step();
            // Checked on each frame, so a coast past page 2 that later came back would still fail.
            Assert.InRange(content.AnchoredPosition.X, -720.01f, 0);
        }
        Assert.Equal(-720, content.AnchoredPosition.X, 0.01f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Move_to_page_holds_the_page_to_the_pages_there_are_and_the_current_page_does_nothing()
    {
        var (page, _, content, calls) = Pages(3, stretched: true);
        Assert.Equal(540, page.viewWidth);
        // The count follows from the widths: 1620 of content over a 540 view is 3 pages.
        Assert.Equal(3, page.MaxPage);

        page.MoveToPage(99);
        Settle();
        Assert.Equal(3, page.currentPage);
        // 99 is held to page 3, and (3 - 1) * 540 = 1080.
        Assert.Equal(-1080, content.AnchoredPosition.X, 0.01f);
        page.MoveToPage(0);
        Settle();
        Assert.Equal(1, page.currentPage);
        Assert.Equal(0, content.AnchoredPosition.X, 0.01f);
        calls.Clear();
        page.MoveToPage(1);
        Assert.Empty(calls);
    }

    [Fact]
    public void Past_the_last_page_only_the_end_is_reported_and_the_content_springs_back()
    {
        var (page, _, content, calls) = Pages(2);
        page.MoveToPage(2);
        Settle();
        calls.Clear();
        // 300 is well past the turning distance, but there is no page 3 to turn to.
        _ui.Drag(new Vector2(0, 0), new Vector2(-300, 0), steps: 30);
        Settle();
        Assert.Equal(["begin", "end"], calls);
        Assert.Equal(2, page.currentPage);
        Assert.Equal(-720, content.AnchoredPosition.X, 0.5f);
    }

    /// <summary>A reel: a scroll view of <paramref name="viewHeight"/> with "Viewport/Content" carrying a vertical
    /// list of 100-high rows copied from "Viewport/Content/Render" (a text).</summary>
    private (UIScrollNumber Reel, RectTransform Content) Reel(float viewHeight)
    {
        var view = _ui.Add("Reel", size: new Vector2(120, viewHeight));
        view.AddComponent<ScrollRect>();
        var viewport = _ui.Add("Viewport", view, new Vector2(120, viewHeight));
        var content = _ui.Add("Content", viewport, Vector2.Zero);
        // The scroll view's content and viewport are set before the reel component is added below.
        view.GetComponent<ScrollRect>()!.Content = (RectTransform)content.Transform;
        view.GetComponent<ScrollRect>()!.Viewport = (RectTransform)viewport.Transform;
        content.AddComponent<UILayoutVertical>();
        var render = _ui.Add("Render", content, new Vector2(120, 100));
        render.AddComponent<Text>();
        // The row template is inactive, so Shown, which takes active rows only, can't mistake it
        // for a digit.
        render.SetActive(false);
        var reel = view.AddComponent<UIScrollNumber>();
        _ui.Step();
        return (reel, (RectTransform)content.Transform);
    }

    /// <summary>The texts shown by the reel's rows, by row from the top of the view.</summary>
    private static string Shown(UIScrollNumber reel, RectTransform content, int row)
    {
        // Scrolling moves the content up by Y, so the row at the top of the view has a local y of
        // -Y and each later one is 100 lower. With Y = 900, row 1 is at -1000.
        float y = -(content.AnchoredPosition.Y + row * 100);
        // Single also fails when two active rows overlap at one place or when the place is empty.
        var item = reel.mLayout!.mChildren.Single(i => i.Node.ActiveSelf && MathF.Abs(i.AnchoredPosition.Y - y) < 1);
        return item.Node.GetComponent<Text>()!.Value;
    }

    [Fact]
    public void A_reel_one_row_high_shows_a_dash_then_rolls_count_rows_and_stops_on_the_result()
    {
        var (reel, content) = Reel(100);
        Assert.Equal("-", Shown(reel, content, 0));
        int done = 0;
        _ui.Lua.SetGlobal("reel", reel);
        _ui.Lua.SetGlobal("done", 0);
        _ui.Run("reel:Play('7', function() done = done + 1 end)");

        _ui.Step(30);
        // Partway through, the reel must have left the start and not yet reached its stop at 2000.
        Assert.InRange(content.AnchoredPosition.Y, 1, 1999);
        _ui.Step(60);

        // The dash is entry 0 and the result entry 20, so the result reaches the top at 20 * 100 =
        // 2000; that makes the 21 entries checked below.
        Assert.Equal(2000, content.AnchoredPosition.Y, 0.01f);
        Assert.Equal("7", Shown(reel, content, 0));
        Assert.Equal(21, reel.mList.Count);
        Assert.Equal(1, _ui.Lua.GetGlobal<int>("done") + done);
    }

    [Fact]
    public void A_reel_taller_than_a_row_stops_with_the_result_in_the_middle_and_digits_below()
    {
        var (reel, content) = Reel(300);
        reel.count = 10;
        bool done = false;
        reel.Play("9", () => done = true);
        _ui.Step(90);

        Assert.True(done);
        // The result is entry 10, at 1000 from the top of the content. Stopping at 900 puts it in
        // the middle of the three visible rows.
        Assert.Equal(900, content.AnchoredPosition.Y, 0.01f);
        Assert.Equal("9", Shown(reel, content, 1));
        Assert.Matches("^[0-9]$", Shown(reel, content, 0));
        // The row under the result has to be filled as well, or the view would end in a gap.
        Assert.Matches("^[0-9]$", Shown(reel, content, 2));

        reel.Clear();
        Assert.Equal("-", Shown(reel, content, 0));
        Assert.Single(reel.mList);
    }
}
