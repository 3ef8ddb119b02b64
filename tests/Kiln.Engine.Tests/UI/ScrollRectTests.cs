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
        _content.SetLayout(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000));
        _scroll.Content = _content;
        _scroll.Horizontal = false;
        _item = _ui.Add<Button>("Item", content, new Vector2(400, 100));
        _item.Node.AddComponent<Image>();
        ((RectTransform)_item.Node.Transform).SetLayout(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(400, 100));
        _ui.Step();
    }

    public void Dispose() => _ui.Dispose();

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
        Assert.True(_scroll.Velocity.Y < v0 * 0.7f);

        _ui.Steps(600);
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
        Assert.Equal(700, _content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void The_normalised_position_reads_and_writes_and_reports_changes()
    {
        var seen = new List<Vector2>();
        _scroll.OnValueChanged.AddListener(seen.Add);
        Assert.Equal(1, _scroll.VerticalNormalizedPosition, 3);

        _scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(700, _content.AnchoredPosition.Y, 2);
        _scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(350, _content.AnchoredPosition.Y, 2);
        _ui.Step();
        Assert.Equal(0.5f, seen.Last().Y, 3);
    }

    [Fact]
    public void The_wheel_scrolls_the_content()
    {
        var p = _ui.Pixel(0, 0);
        _ui.Input.MoveTo(p.X, p.Y);
        _ui.Step();
        _ui.Input.WheelDelta = new Vector2(0, -2);
        _ui.Step();
        Assert.True(_content.AnchoredPosition.Y > 50, $"content at {_content.AnchoredPosition.Y}");
    }
}
