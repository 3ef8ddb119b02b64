/*
 * Checks how anchors, pivot, anchored position and size delta turn into a rectangle, and how
 * setting one value changes the others. Most tests use a child in a 200 x 100 parent with a
 * centred pivot, so expected numbers follow from edges at -100, 100, -50 and 50. They read results
 * straight after an assignment, without stepping a frame, so the rectangle must be up to date at
 * once. The last tests cover world and window coordinates and copying to another parent.
 */
using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    private RectTransform Child(out RectTransform parent)
    {
        var p = _ui.Add("Parent", size: new Vector2(200, 100));
        parent = (RectTransform)p.Transform;
        // The expected numbers all assume this pivot; another one would shift the origin that
        // local positions are measured from.
        parent.Pivot = new Vector2(0.5f, 0.5f);
        return (RectTransform)_ui.Add("Child", p).Transform;
    }

    // Parent rectangle: 200 x 100 centred on its pivot, so from (-100, -50) to (100, 50).
    [Theory]
    //          anchorMin   anchorMax   pivot     anchoredPos  sizeDelta     rect x, y, w, h             local x, y
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 40f, 20f, -20f, -10f, 40f, 20f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 5f, 40f, 20f, 0f, 0f, 40f, 20f, -90f, -45f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -5f, 40f, 20f, -40f, -20f, 40f, 20f, 90f, 45f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -100f, -50f, 200f, 100f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, -90f, -45f, 180f, 90f, 0f, 0f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 30f, -100f, -30f, 200f, 30f, 0f, 50f)]
    [InlineData(0f, 0.5f, 0f, 0.5f, 0f, 0.5f, 5f, 0f, 50f, 50f, 0f, -25f, 50f, 50f, -95f, 0f)]
    public void Anchors_pivot_position_and_size_give_the_rectangle(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY, float posX, float posY, float sizeX, float sizeY,
        float rx, float ry, float rw, float rh, float lx, float ly)
    {
        var rt = Child(out _);
        // The size is the span between the anchors plus the size delta. In the sixth row the
        // anchors span the full width at the top edge, so a delta of (0, 30) gives 200 + 0 by 0 +
        // 30.
        rt.SetLayout(new Vector2(aMinX, aMinY), new Vector2(aMaxX, aMaxY), new Vector2(pivX, pivY), new Vector2(posX, posY), new Vector2(sizeX, sizeY));

        // Measured from the child's own pivot: with a pivot of (0.5, 1) a 200 x 30 rectangle
        // starts at (-100, -30).
        Assert.Equal(new Rect(rx, ry, rw, rh), rt.Rect);
        // Measured from the parent's pivot: the second row has its anchor at (-100, -50), and
        // adding (10, 5) gives (-90, -45).
        Assert.Equal(new Vector3(lx, ly, 0), rt.LocalPosition);
    }

    [Fact]
    public void Assigned_offsets_move_one_corner_each_and_are_not_added()
    {
        var rt = Child(out _);
        rt.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        rt.OffsetMax = new Vector2(-30, 0);
        rt.OffsetMin = new Vector2(30, 0);
        Assert.Equal(new Rect(-70, -50, 140, 100), rt.Rect);
        // Moving the right edge shifts the centre by -15 and moving the left edge shifts it back
        // by 15.
        Assert.Equal(Vector3.Zero, rt.LocalPosition);

        // These replace the earlier offsets, so the 30-unit insets vanish and the width is 200
        // again.
        rt.OffsetMax = new Vector2(0, -58);
        rt.OffsetMin = new Vector2(0, 58);
        Assert.Equal(new Vector2(0, -58), rt.OffsetMax);
        Assert.Equal(new Vector2(0, 58), rt.OffsetMin);
        // Insets of 58 from both sides exceed the height of 100, and the result stays negative at
        // -16 instead of being clamped to zero.
        Assert.Equal(new Rect(-100, -50 + 58, 200, 100 - 116), rt.Rect);
    }

    [Fact]
    public void A_stretched_child_follows_its_parent_when_the_parent_resizes()
    {
        var rt = Child(out var parent);
        rt.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-10, -10));
        var corner = (RectTransform)_ui.Add("Corner", rt.Node).Transform;
        // Both anchors and the pivot sit at the top-right corner, so the local position is exactly
        // that corner of the stretched rectangle.
        corner.SetLayout(Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(10, 10));

        // The one change made: the child becomes 400 - 10 by 300 - 10, and the grandchild moves
        // with its corner to half of that, (195, 145). Resizing has to reach both levels.
        parent.SizeDelta = new Vector2(400, 300);

        Assert.Equal(new Rect(-195, -145, 390, 290), rt.Rect);
        Assert.Equal(new Vector3(195, 145, 0), corner.LocalPosition);
    }

    [Fact]
    public void Setting_the_local_position_moves_the_anchored_position()
    {
        var rt = Child(out _);
        rt.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(20, 20));

        rt.LocalPosition = new Vector3(-50, 0, 3);

        // The anchor lies at the parent's corner (-100, -50), so a local position of (-50, 0) is
        // (50, 50) away from it. Z has no part in the anchoring and is kept as given.
        Assert.Equal(new Vector2(50, 50), rt.AnchoredPosition);
        Assert.Equal(3, rt.LocalPosition.Z);
    }

    [Fact]
    public void Inset_from_the_top_edge_anchors_to_the_top()
    {
        var rt = Child(out _);
        // The pivot decides how much of the size is added to the inset; centred, it adds half, the
        // 15 and 30 in the expected position.
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SetInsetAndSizeFromParentEdge(RectTransformEdge.Top, 10, 30);
        // Each call sets one axis and leaves the other alone, so the vertical anchor stays at 1
        // from the call before.
        rt.SetInsetAndSizeFromParentEdge(RectTransformEdge.Left, 20, 60);

        Assert.Equal(new Vector2(0, 1), rt.AnchorMin);
        Assert.Equal(new Vector2(0, 1), rt.AnchorMax);
        Assert.Equal(new Vector3(-100 + 20 + 30, 50 - 10 - 15, 0), rt.LocalPosition);
    }

    [Fact]
    public void World_corners_and_screen_conversions_follow_the_canvas_scale()
    {
        using var big = new UiWorld(1440, 2560);
        big.Canvas.ScaleFactor = 2;
        // At scale 2 the centre lands 100 pixels right of the window's middle, at (820, 1280), and
        // the box covers 200 x 100 pixels.
        var n = big.Add("Box", size: new Vector2(100, 50), center: new Vector2(50, 0));
        var rt = (RectTransform)n.Transform;

        var c = rt.GetWorldCorners();
        // Corner 0 is the bottom left and corner 2 the top right. World units equal window pixels
        // here, with y up.
        Assert.Equal(new Vector3(720, 1280 - 50, 0), c[0]);
        Assert.Equal(new Vector3(920, 1280 + 50, 0), c[2]);

        // Window pixels have y down: a point 20 pixels above the window's centre.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(720, 1260), null, out var local));
        // The point is 100 pixels left of the box's centre and 20 above it; dividing by the scale
        // of 2 gives (-50, 10).
        Assert.Equal(new Vector2(-50, 10), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(900, 1280), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(700, 1280), null));
    }

    [Fact]
    public void A_copied_node_keeps_its_rectangle_under_a_new_parent()
    {
        var rt = Child(out var parent);
        rt.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-20, -20));
        var other = _ui.Add("Other", size: new Vector2(50, 50));

        var copy = Node.Instantiate(rt.Node, other);
        var crt = (RectTransform)copy.Transform;

        // The copy takes over anchors and size delta, not the computed rectangle: the same inset
        // of 20 gives 30 x 30 in a 50 x 50 parent, while the source stays at 180 x 80.
        Assert.Equal(new Rect(-15, -15, 30, 30), crt.Rect);
        Assert.Equal(new Rect(-90, -40, 180, 80), rt.Rect);
    }
}
