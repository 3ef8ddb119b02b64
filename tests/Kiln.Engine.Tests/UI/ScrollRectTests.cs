/*
 * Drives a scrolling list, and then a list linked to a scrollbar, with a simulated pointer and
 * wheel. Both fixtures pin the content to the top of the view, so an anchored Y of 0 is the top
 * and larger values are further down the list. Input is set first and takes effect at the next
 * step, so each pointer move is followed by a frame. Speed, spring-back and coasting are checked
 * over many frames, mostly with bounds rather than exact values.
 */
using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    private readonly UiWorld _ui = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly Button _item;

    /// <summary>A vertical list: a 400 x 300 view over 400 x 1000 of content whose top edge starts at the view's top.</summary>
    public ScrollRectTests()
    {
        var view = _ui.Add("Scroll View", size: new Vector2(400, 300));
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        _scroll = view.AddComponent<ScrollRect>();
        var content = _ui.Add("Content", view);
        _content = (RectTransform)content.Transform;
        // Stretches the content across the view's width and hangs it from the top edge. With 1000
        // units in a view of 300, Y can run from 0 to 700.
        _content.SetLayout(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000));
        _scroll.Content = _content;
        _scroll.Horizontal = false;
        _item = _ui.Add<Button>("Item", content, new Vector2(400, 100));
        _item.Node.AddComponent<Image>();
        ((RectTransform)_item.Node.Transform).SetLayout(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(400, 100));
        _ui.Step();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Presses on the item, which covers the view from 50 to 150 above the centre, and moves up in
    /// equal steps of one frame each. Window pixels have y down, hence the subtraction; a negative
    /// distance drags down. The last step lets the release be handled.
    /// </summary>
    private void DragUp(float pixels, int steps)
    {
        var p = _ui.Pixel(0, 100);
        _ui.Input.MoveTo(p.X, p.Y);
        _ui.Input.Press();
        _ui.Step();
        for (int i = 1; i <= steps; i++)
        {
            _ui.Input.MoveTo(p.X, p.Y - pixels * i / steps);
            _ui.Step();
        }
        _ui.Input.Release();
        _ui.Step();
    }

    [Fact]
    public void A_drag_on_an_item_without_drag_handler_scrolls_the_list_and_does_not_click_it()
    {
        int clicks = 0;
        _item.OnClick.AddListener(() => clicks++);
        float before = _content.AnchoredPosition.Y;

        DragUp(120, 6);

        // The press began on the button, so a release over it could count as a click; the drag has
        // to cancel that.
        Assert.Equal(0, clicks);
        Assert.True(_content.AnchoredPosition.Y > before + 100, $"content at {_content.AnchoredPosition.Y}");
    }

    [Fact]
    public void After_release_the_content_coasts_and_slows_down()
    {
        DragUp(120, 4);
        float atRelease = _content.AnchoredPosition.Y;
        float v0 = _scroll.Velocity.Y;
        Assert.True(v0 > 100, $"velocity {v0}");

        _ui.Steps(30);
        Assert.True(_content.AnchoredPosition.Y > atRelease + 10);
        // Bounds instead of exact values: the content has moved on by more than 10, yet has lost
        // over 30 percent of its speed within 30 frames.
        Assert.True(_scroll.Velocity.Y < v0 * 0.7f);

        _ui.Steps(600);
        // An exact comparison, so the velocity must really become zero and not just get ever
        // smaller.
        Assert.Equal(0, _scroll.Velocity.Y);
        _scroll.StopMovement();
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    [Fact]
    public void Pulled_past_the_top_edge_it_stretches_less_than_the_pointer_and_springs_back()
    {
        var p = _ui.Pixel(0, 100);
        _ui.Input.MoveTo(p.X, p.Y);
        _ui.Input.Press();
        _ui.Step();
        _ui.Input.MoveTo(p.X, p.Y + 20);
        _ui.Step();
        _ui.Input.MoveTo(p.X, p.Y + 200);
        _ui.Step();
        float pulled = _content.AnchoredPosition.Y;
        // The content starts at the top, so a negative Y is past the edge. The pointer moved 200
        // in all, and the content has to have moved by less than 190. The movement type is not set
        // here, so this relies on the scroll rect's default.
        Assert.True(pulled < 0 && pulled > -200 + 10, $"content at {pulled}");

        _ui.Input.Release();
        _ui.Step();
        _ui.Steps(60);
        Assert.Equal(0, _content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Clamped_movement_stops_at_the_edges()
    {
        _scroll.MovementType = MovementType.Clamped;
        DragUp(-200, 4);
        Assert.Equal(0, _content.AnchoredPosition.Y, 2);
        DragUp(2000, 4);
        _ui.Steps(120);
        // The drag asks for 2000 but the content stops at 1000 - 300 = 700, and the 120 frames
        // after it show that no leftover speed carries it further.
        Assert.Equal(700, _content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void The_normalised_position_reads_and_writes_and_reports_changes()
    {
        var seen = new List<Vector2>();
        _scroll.OnValueChanged.AddListener(seen.Add);
        Assert.Equal(1, _scroll.VerticalNormalizedPosition, 3);

        _scroll.VerticalNormalizedPosition = 0;
        // 1 is the top and 0 the bottom, so Y is (1 - value) * 700; a value of 0.5 gives 350
        // below. Writing it moves the content at once.
        Assert.Equal(700, _content.AnchoredPosition.Y, 2);
        _scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(350, _content.AnchoredPosition.Y, 2);
        // The check reads the listener's last report after this frame, by which time the change
        // must have been passed on.
        _ui.Step();
        Assert.Equal(0.5f, seen.Last().Y, 3);
    }

    [Fact]
    public void The_wheel_scrolls_the_content()
    {
        var p = _ui.Pixel(0, 0);
        _ui.Input.MoveTo(p.X, p.Y);
        // Lets the pointer arrive over the view before the wheel turns.
        _ui.Step();
        _ui.Input.WheelDelta = new Vector2(0, -2);
        _ui.Step();
        Assert.True(_content.AnchoredPosition.Y > 50, $"content at {_content.AnchoredPosition.Y}");
    }
}

/// <summary>
/// Checks the link between a scroll rect and its bar in both directions: moving the content updates
/// the bar's size, value and handle at the next frame, and pressing or dragging the bar moves the
/// content. The numbers rest on 1200 units of content in a 300 view, which leaves a range of 900.
/// </summary>
public sealed class ScrollbarTests : IDisposable
{
    private readonly UiWorld _ui = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly Scrollbar _bar;
    private readonly RectTransform _handle;

    /// <summary>A 400 x 300 view over 1200 of content with a 20 x 300 vertical bar at its right.</summary>
    public ScrollbarTests()
    {
        var view = _ui.Add("Scroll View", size: new Vector2(400, 300));
        view.AddComponent<Image>();
        _scroll = view.AddComponent<ScrollRect>();
        _scroll.Horizontal = false;
        _scroll.MovementType = MovementType.Clamped;
        var content = _ui.Add("Content", view);
        _content = (RectTransform)content.Transform;
        _content.SetLayout(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1200));
        _scroll.Content = _content;
        var track = _ui.Add("Scrollbar", size: new Vector2(20, 300), center: new Vector2(210, 0));
        track.AddComponent<Image>();
        _bar = track.AddComponent<Scrollbar>();
        _bar.Direction = SliderDirection.BottomToTop;
        var handle = _ui.Add("Handle", track);
        handle.AddComponent<Image>();
        _handle = (RectTransform)handle.Transform;
        // Zero offsets make the handle fill exactly the span between its anchors, so the bar can
        // place it by moving the anchors alone.
        _handle.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        _bar.HandleRect = _handle;
        _scroll.VerticalScrollbar = _bar;
        _ui.Step();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void The_bar_shows_the_visible_share_and_follows_the_content()
    {
        Assert.Equal(0.25f, _bar.Size, 3);
        Assert.Equal(1, _bar.Value, 3);
        Assert.Equal(75, _handle.Rect.Height, 1);
        // The handle's lower end is value * (1 - size): 1 * 0.75 at the top, and 0.5 * 0.75 =
        // 0.375 halfway down.
        Assert.Equal(0.75f, _handle.AnchorMin.Y, 3);

        _content.AnchoredPosition = new Vector2(0, 450);
        _ui.Step();
        Assert.Equal(0.5f, _bar.Value, 3);
        Assert.Equal(0.375f, _handle.AnchorMin.Y, 3);
    }

    [Fact]
    public void Over_a_very_long_content_the_handle_keeps_its_minimum_length_and_still_reaches_both_ends()
    {
        _bar.MinHandleLength = 30;
        // The visible share falls to 300 / 3,000,000, which would leave a handle 0.03 units long
        // without the minimum.
        _content.SizeDelta = new Vector2(0, 3_000_000);
        _ui.Step();
        Assert.Equal(30, _handle.Rect.Height, 1);

        _scroll.VerticalNormalizedPosition = 0;
        _ui.Step();
        Assert.Equal(0, _handle.AnchorMin.Y, 3);
        // One unit below the track's upper end. The handle cannot be centred there and stops at
        // the end, giving a value of 1.
        _ui.Click(_ui.Pixel(210, 149));
        Assert.Equal(1, _bar.Value, 2);
        // Over a range of almost 3 million units a value off by 0.001 would misplace the content
        // by about 3000, so the end has to be met almost exactly.
        Assert.Equal(0, _content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Dragging_the_handle_scrolls_the_content_and_pressing_the_track_jumps_there()
    {
        // The handle's middle starts 112.5 units above the track's middle; drag it down by 112.5.
        var from = _ui.Pixel(210, 112.5f);
        _ui.Input.MoveTo(from.X, from.Y);
        _ui.Input.Press();
        _ui.Step();
        var to = _ui.Pixel(210, 0);
        _ui.Input.MoveTo(to.X, to.Y);
        _ui.Step();
        _ui.Input.Release();
        _ui.Step();
        // A 75-unit handle in a 300-unit track can travel 225, so 112.5 is half the way and the
        // content lands at half of 900.
        Assert.Equal(0.5f, _bar.Value, 2);
        Assert.Equal(450, _content.AnchoredPosition.Y, 1);

        // Pressing the track near its lower end moves the handle there directly, with no drag, and
        // takes the content to the end of its range.
        _ui.Click(_ui.Pixel(210, -149));
        Assert.Equal(0, _bar.Value, 2);
        Assert.Equal(900, _content.AnchoredPosition.Y, 1);
    }
}
