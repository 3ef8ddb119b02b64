/*
 * Checks which graphic a pointer position hits when several overlap. The tests lay out images
 * around the centre of the canvas, step a frame and ask one helper for the topmost node. Between
 * them they cover sibling order, canvas sorting order, switched-off graphics, mask clipping and
 * nested canvases.
 */
using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.Input;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

public sealed class RaycastTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Asks the current event system for the hits under a window pixel and takes the first, relying
    /// on the list being ordered front to back. Null means nothing was hit. An event system must
    /// exist, which is why the test world is created first.
    /// </summary>
    private Node? TopAt(Vector2 pixel)
    {
        var es = EventSystem.Current!;
        var data = new PointerEventData(es) { Position = pixel };
        var hits = new List<RaycastResult>();
        es.RaycastAll(data, hits);
        return hits.Count > 0 ? hits[0].Node : null;
    }

    [Fact]
    public void The_later_sibling_is_on_top_and_reordering_changes_that()
    {
        var a = _ui.Add<Image>("A", size: new Vector2(200, 200));
        var b = _ui.Add<Image>("B", size: new Vector2(100, 100));
        _ui.Step();
        Assert.Equal(b.Node, TopAt(_ui.Pixel(0, 0)));
        // 80 units from the centre is beyond B, which reaches 50, but still within A, which
        // reaches 100.
        Assert.Equal(a.Node, TopAt(_ui.Pixel(80, 0)));

        b.Node.SetAsFirstSibling();
        _ui.Step();
        Assert.Equal(a.Node, TopAt(_ui.Pixel(0, 0)));
    }

    [Fact]
    public void A_canvas_of_higher_sorting_order_wins_over_tree_order()
    {
        var front = new Node("Front", typeof(RectTransform));
        var frontCanvas = front.AddComponent<Canvas>();
        // The canvas brings its own raycaster; without one its image could not be hit at all,
        // whatever the sorting order.
        front.AddComponent<GraphicRaycaster>();
        frontCanvas.SortingOrder = 5;
        var top = _ui.Add<Image>("OnFront", front, new Vector2(100, 100));
        var under = _ui.Add<Image>("OnRoot", size: new Vector2(100, 100));
        // The front canvas comes earlier in the tree but sorts higher.
        _ui.Step();

        Assert.Equal(top.Node, TopAt(_ui.Pixel(0, 0)));
        // A negative order puts this canvas behind the root one, so the same point now hits the
        // other image.
        frontCanvas.SortingOrder = -1;
        _ui.Step();
        Assert.Equal(under.Node, TopAt(_ui.Pixel(0, 0)));
    }

    [Fact]
    public void Inactive_disabled_and_non_target_graphics_are_not_hit()
    {
        var back = _ui.Add<Image>("Back", size: new Vector2(300, 300));
        var mid = _ui.Add<Image>("Mid", size: new Vector2(200, 200));
        var front = _ui.Add<Image>("Front", size: new Vector2(100, 100));
        _ui.Step();
        Assert.Equal(front.Node, TopAt(_ui.Pixel(0, 0)));

        // The images are switched off from front to back in three different ways, and each time
        // the hit falls through to the next. No frame is stepped between, so a raycast has to read
        // these states as they are at that moment.
        front.RaycastTarget = false;
        Assert.Equal(mid.Node, TopAt(_ui.Pixel(0, 0)));
        mid.Node.SetActive(false);
        Assert.Equal(back.Node, TopAt(_ui.Pixel(0, 0)));
        back.Enabled = false;
        Assert.Null(TopAt(_ui.Pixel(0, 0)));
    }

    [Fact]
    public void Points_clipped_away_by_a_mask_do_not_hit()
    {
        var view = _ui.Add("View", size: new Vector2(100, 100));
        view.AddComponent<RectMask2D>();
        var item = _ui.Add<Image>("Item", view, new Vector2(300, 50));
        _ui.Step();

        Assert.Equal(item.Node, TopAt(_ui.Pixel(40, 0)));
        // The image reaches 150 from the centre but the mask cuts it at 50, so 120 lies on the
        // image yet outside the view. The view has no graphic of its own that could be hit
        // instead.
        Assert.Null(TopAt(_ui.Pixel(120, 0)));
    }

    [Fact]
    public void A_nested_canvas_needs_its_own_raycaster()
    {
        var panel = _ui.Add("Panel", size: new Vector2(200, 200));
        panel.AddComponent<Canvas>();
        var img = _ui.Add<Image>("Img", panel);
        _ui.Step();
        // The inner canvas takes the image away from the root canvas's raycaster, so nothing
        // reports it until the panel gets one of its own.
        Assert.Null(TopAt(_ui.Pixel(0, 0)));

        panel.AddComponent<GraphicRaycaster>();
        Assert.Equal(img.Node, TopAt(_ui.Pixel(0, 0)));
    }
}
