/*
 * Checks what graphics become on their way to the renderer: the mesh each image builds, how quads
 * are batched into draw calls, clipped and culled, and how much work a frame repeats. Tests change
 * graphics in a shared UiWorld, call Step, then read the frame's counters from Stats and the
 * submitted draws from the renderer's LastFrame. Some call PopulateMesh directly to see a mesh in
 * local units before it is placed on screen. The window is 720 x 1280, so the canvas centre is at
 * pixel (360, 640), and each quad has four vertices.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Backend;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

public sealed class DrawingTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Images_of_one_sprite_draw_in_one_call_and_alternating_textures_do_not()
    {
        var a = Fixtures.Sprite(8, 8, name: "a");
        var b = Fixtures.Sprite(8, 8, name: "b");
        var images = new List<Image>();
        for (int i = 0; i < 20; i++)
        {
            // The row runs from -300 to 270, inside the 360 units on either side of the centre, so
            // culling cannot change the counts.
            var img = _ui.Add<Image>("I" + i, size: new Vector2(20, 20), center: new Vector2(-300 + i * 30, 0));
            img.Sprite = a;
            images.Add(img);
        }
        _ui.Step();
        Assert.Equal(1, _ui.Renderer.LastFrameDrawCalls);
        // 20 images x 4 vertices, all in the one draw.
        Assert.Equal(80, _ui.Renderer.LastFrame[0].Vertices.Length);

        // Giving every second image the other sprite leaves no two neighbours with the same
        // texture. Drawing order has to be kept, so nothing can be merged and each image costs a
        // call.
        for (int i = 1; i < 20; i += 2) images[i].Sprite = b;
        _ui.Step();
        Assert.Equal(20, _ui.Renderer.LastFrameDrawCalls);
    }

    [Fact]
    public void A_static_screen_rebuilds_nothing_and_a_change_rebuilds_only_the_changed_graphic()
    {
        var images = Enumerable.Range(0, 10).Select(i => _ui.Add<Image>("I" + i, center: new Vector2(0, i * 10))).ToList();
        _ui.Step();
        Assert.Equal(10, _ui.Stats.MeshesRebuilt);

        _ui.Step();
        Assert.Equal(new UIFrameStats(1, 0, 0, 1, 10), _ui.Stats);

        // A change that keeps the drawing list's shape is patched into it: the canvas is not walked again.
        images[3].Color = Color.red;
        _ui.Step();
        Assert.Equal(1, _ui.Stats.MeshesRebuilt);
        Assert.Equal(0, _ui.Stats.CanvasesRebuilt);
        Assert.Equal(1, _ui.Stats.GraphicsPatched);
        // Vertex 12 is the first corner of the fourth image: index 3 x 4 vertices.
        Assert.Equal(new Color32(255, 0, 0, 255), _ui.Renderer.LastFrame[0].Vertices[12].Color);

        // Moving a parent moves its graphics without rebuilding their meshes.
        _ui.Canvas.RectTransform.LocalScale = new Vector3(2, 2, 2);
        _ui.Step();
        Assert.Equal(0, _ui.Stats.MeshesRebuilt);
        // The scale changes where quads land, not their local meshes, so the canvas list is built
        // again from meshes that are kept.
        Assert.Equal(1, _ui.Stats.CanvasesRebuilt);
    }

    [Fact]
    public void Patched_frames_draw_exactly_what_a_full_rebuild_draws_and_shape_changes_fall_back_to_a_rebuild()
    {
        var parent = _ui.Add("Group", center: new Vector2(0, 0), size: new Vector2(400, 400));
        var images = Enumerable.Range(0, 4).Select(i => _ui.Add<Image>("I" + i, parent, size: new Vector2(20, 20), center: new Vector2(i * 30, 0))).ToList();
        var text = _ui.Add<Text>("Count", size: new Vector2(300, 60), center: new Vector2(0, 200));
        text.Value = "123";
        _ui.Step();
        _ui.Step();

        // (change, patched in place?)
        var steps = new (Action Change, bool Patched)[]
        {
            (() => text.Value = "124", true),                                              // same glyph count
            (() => images[1].RectTransform.AnchoredPosition += new Vector2(5, 7), true),  // one image moves
            (() => parent.GetComponent<RectTransform>()!.AnchoredPosition += new Vector2(0, 3), true), // a group moves
            (() => text.Value = "12345", false),                                           // more quads
            (() => images[2].RectTransform.AnchoredPosition = new Vector2(5000, 0), false), // leaves the screen
            (() => images[2].Color = Color.green, true),                                  // changes out of sight
            (() => images[2].RectTransform.AnchoredPosition = new Vector2(5100, 0), true), // moves out of sight
            (() => images[2].RectTransform.AnchoredPosition = new Vector2(60, 0), false), // comes back
            (() => images[0].Sprite = Fixtures.Sprite(8, 8, name: "other"), false),       // another texture
        };
        foreach (var (change, patched) in steps)
        {
            change();
            _ui.Step();
            Assert.Equal(patched ? 0 : 1, _ui.Stats.CanvasesRebuilt);
            // Copied to arrays so that the patched frame can still be compared after the next Step
            // draws a new one.
            var drawn = _ui.Renderer.LastFrame.Select(c => c.Vertices.ToArray()).ToList();
            // The same screen built from nothing.
            images[3].RaycastTarget = !images[3].RaycastTarget;
            // The second flip restores the setting, so the steps that follow see the same screen.
            // The comparison relies on the pair of changes making the next Step rebuild the
            // canvas.
            images[3].RaycastTarget = !images[3].RaycastTarget;
            _ui.Step();
            var rebuilt = _ui.Renderer.LastFrame.Select(c => c.Vertices.ToArray()).ToList();
            Assert.Equal(rebuilt.Count, drawn.Count);
            for (int i = 0; i < drawn.Count; i++) Assert.Equal(rebuilt[i], drawn[i]);
        }
    }

    [Fact]
    public void A_row_scrolling_across_a_masks_edge_is_patched_and_draws_what_a_rebuild_draws()
    {
        var view = _ui.Add("View", size: new Vector2(200, 200));
        view.AddComponent<RectMask2D>();
        // The view's top edge is at 100 and the row is 60 high, so at 90 it spans 60 to 120 and
        // starts out straddling the edge.
        var row = _ui.Add<Image>("Row", view, new Vector2(180, 60), new Vector2(0, 90));
        _ui.Step();
        // Straddling the top edge, then back inside. (Once wholly outside, its quads may stay in the list: the
        // renderer's clip hides them.)
        foreach (float y in new[] { 100f, 120f, 60f })
        {
            // At 100 the row spans 70 to 130 and at 120 it spans 90 to 150, so part of it stays in
            // view. At 60 it spans 30 to 90 and is wholly inside.
            row.RectTransform.AnchoredPosition = new Vector2(0, y);
            _ui.Step();
            Assert.True(_ui.Stats.CanvasesRebuilt == 0, $"rebuilt at y = {y}");
            // The clip is kept with the vertices because a patched draw could have the right quads
            // and still be cut at the wrong edge.
            var drawn = _ui.Renderer.LastFrame.Select(c => (c.Clip, c.Vertices.ToArray())).ToList();
            row.RaycastTarget = !row.RaycastTarget;
            row.RaycastTarget = !row.RaycastTarget;
            _ui.Step();
            var rebuilt = _ui.Renderer.LastFrame.Select(c => (c.Clip, c.Vertices.ToArray())).ToList();
            Assert.Equal(rebuilt.Count, drawn.Count);
            for (int i = 0; i < drawn.Count; i++)
            {
                Assert.Equal(rebuilt[i].Clip, drawn[i].Clip);
                Assert.Equal(rebuilt[i].Item2, drawn[i].Item2);
            }
        }
    }

    [Fact]
    public void Quads_off_screen_are_culled()
    {
        _ui.Add<Image>("On");
        // An offset of 2000 puts the centre at pixel 2360 across, far past the window's 720.
        _ui.Add<Image>("Off", center: new Vector2(2000, 0));
        _ui.Step();
        Assert.Equal(1, _ui.Stats.Quads);
    }

    [Fact]
    public void A_mask_clips_its_children_and_nested_masks_intersect()
    {
        var outer = _ui.Add("Outer", size: new Vector2(200, 200));
        outer.AddComponent<RectMask2D>();
        _ui.Add<Image>("InOuter", outer, new Vector2(50, 50));
        var inner = _ui.Add("Inner", outer, new Vector2(100, 400), new Vector2(100, 0));
        inner.AddComponent<RectMask2D>();
        _ui.Add<Image>("InInner", inner, new Vector2(50, 50));
        // Its centre is 500 above a mask that reaches only 100 up, so it yields no quad and no
        // draw.
        _ui.Add<Image>("Outside", outer, new Vector2(50, 50), new Vector2(0, 500));
        _ui.Step();

        var draws = _ui.Renderer.LastFrame;
        Assert.Equal(2, draws.Count);
        // The outer mask covers pixels 260..460 across and 540..740 down; the inner one 410..510 across.
        Assert.Equal(new RectInt(260, 540, 200, 200), draws[0].Clip);
        // The inner mask alone would span 410 to 510 across and 440 to 840 down. Cut by the outer
        // one, 410 to 460 and 540 to 740 remain, which is 50 x 200.
        Assert.Equal(new RectInt(410, 540, 50, 200), draws[1].Clip);
        Assert.Equal(2, _ui.Stats.Quads);
    }

    [Fact]
    public void A_filled_image_at_0_456_covers_that_share_of_its_width_and_texture()
    {
        var img = _ui.Add<Image>("Bar", size: new Vector2(500, 20));
        img.Sprite = Fixtures.Sprite(100, 10);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillOrigin = FillOrigin.Left;
        img.FillAmount = 0.456f;

        var vh = new VertexHelper();
        img.PopulateMesh(vh);
        // A horizontal fill is still a single quad, with its right edge and texture coordinate
        // pulled in.
        Assert.Equal(4, vh.CurrentVertCount);
        var v = new UIVertex();
        vh.PopulateUIVertex(ref v, 2);
        // In the mesh, where y grows up, vertex 2 is the top right corner. The filled width is 500
        // x 0.456 = 228, so the edge is at -250 + 228 = -22.
        Assert.Equal(-250 + 500 * 0.456f, v.Position.X, 3);
        Assert.Equal(10, v.Position.Y, 3);
        Assert.Equal(0.456f, v.Uv0.X, 4);

        _ui.Step();
        var quad = _ui.Renderer.LastFrame.Single().Vertices;
        // The left edge is at pixel 360 - 250 = 110. Vertex 2 is the bottom right corner in the
        // renderer's order, but it shares its x with the mesh's top right one.
        Assert.Equal(110, quad[0].Position.X, 3);
        Assert.Equal(110 + 228, quad[2].Position.X, 3);

        img.FillAmount = 0;
        _ui.Step();
        // An empty fill submits no draw at all, rather than a quad of zero width.
        Assert.Empty(_ui.Renderer.LastFrame);
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        var img = _ui.Add<Image>("Panel", size: new Vector2(300, 200));
        img.Sprite = Fixtures.Sprite(40, 40, new Vector4(10, 10, 10, 10));
        img.Type = ImageType.Sliced;

        var vh = new VertexHelper();
        img.PopulateMesh(vh);
        // Three columns by three rows make nine quads of four vertices.
        Assert.Equal(36, vh.CurrentVertCount);
        // Sorted sets drop repeated values, which leaves just the distinct column edges in rising
        // order.
        var xs = new SortedSet<float>();
        var us = new SortedSet<float>();
        var v = new UIVertex();
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            xs.Add(v.Position.X);
            us.Add(v.Uv0.X);
        }
        Assert.Equal(new[] { -150f, -140f, 140f, 150f }, xs);
        // A border of 10 on a texture 40 wide ends at 10 / 40 = 0.25, and the opposite one starts
        // at 30 / 40 = 0.75.
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 1f }, us);

        img.FillCenter = false;
        img.PopulateMesh(vh);
        // Eight quads remain without the middle one. The count is 32 and not 36 + 32 because
        // PopulateMesh replaces what the helper held.
        Assert.Equal(32, vh.CurrentVertCount);

        // A rectangle smaller than the borders shrinks them in proportion.
        img.RectTransform.SizeDelta = new Vector2(10, 200);
        img.PopulateMesh(vh);
        xs.Clear();
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            xs.Add(v.Position.X);
        }
        // The two side borders need 20 but the width is 10, so each shrinks from 10 to 5. They
        // meet at 0 and the middle column has no width.
        Assert.Equal(new[] { -5f, 0f, 5f }, xs);
    }

    [Fact]
    public void Tint_and_colour_multiply_and_quads_follow_the_renderer_corner_order()
    {
        var img = _ui.Add<Image>("Img", size: new Vector2(100, 50));
        img.Color = new Color(1, 1, 1, 0.5f);
        // With a duration of 0 the tint takes effect at once, with no fade to wait for.
        img.CrossFadeColor(new Color(0.5f, 1, 1, 1), 0, true, true);
        _ui.Step();

        var q = _ui.Renderer.LastFrame.Single().Vertices;
        // top-left, bottom-left, bottom-right, top-right; y grows down in window pixels.
        Assert.Equal(new Vector2(310, 615), q[0].Position);
        Assert.Equal(new Vector2(310, 665), q[1].Position);
        Assert.Equal(new Vector2(410, 665), q[2].Position);
        Assert.Equal(new Vector2(410, 615), q[3].Position);
        Assert.Equal(new Vector2(0, 0), q[0].UV);
        Assert.Equal(new Vector2(1, 1), q[2].UV);
        // Red is 1 x 0.5 from the tint and alpha 0.5 x 1 from the colour; 0.5 x 255 = 127.5 rounds
        // to 128.
        Assert.Equal(new Color32(128, 255, 255, 128), q[0].Color);
    }
}
