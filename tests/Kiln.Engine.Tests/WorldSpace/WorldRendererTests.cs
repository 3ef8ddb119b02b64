/*
 * Steps a headless world and inspects the draw records of the world pass: sprite placement,
 * drawing order, batching, culling, viewports, mirroring and quads kept between frames. The
 * constructor makes the main camera, Sprite adds renderers, and Frame or QuadCentres advances the
 * world one frame before returning what was drawn. Changes to nodes must therefore come before
 * those calls, and each call renders anew. Expected positions are worked out by hand or through
 * ToPixels from the fixed window and camera.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Backend;
using Kiln.Engine.Cameras;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Engine.WorldSpace;

namespace Kiln.Engine.Tests.WorldSpace;

/// <summary>The world pass on the headless backend: a 540 × 960 window, a camera showing 10 units of height
/// (96 pixels a unit) centred on the origin, sprites of 100 pixels a unit.</summary>
public sealed class WorldRendererTests : IDisposable
{
    private readonly HeadlessWorld _w = new();
    private readonly Camera _camera;
    private readonly Texture _a = new(64, 64) { Name = "a" };
    private readonly Texture _b = new(64, 64) { Name = "b" };

    /// <summary>
    /// Field initialisers run before this body, so the headless world already exists when the
    /// camera node is created.
    /// </summary>
    public WorldRendererTests()
    {
        var cam = new Node("Main Camera") { Tag = "MainCamera" };
        cam.Transform.LocalPosition = new Vector3(0, 0, 10);
        _camera = cam.AddComponent<Camera>();
    }

    public void Dispose() => _w.Dispose();

    private static SpriteRenderer Sprite(string name, Texture tex, float x, float y, float z = 0f)
    {
        var n = new Node(name);
        n.Transform.LocalPosition = new Vector3(x, y, z);
        var r = n.AddComponent<SpriteRenderer>();
        // Inside this class the simple name Sprite in an expression means the helper method, so
        // the type needs its full name here.
        r.Sprite = Kiln.Engine.Assets.Sprite.Create(tex);
        return r;
    }

    private IReadOnlyList<HeadlessRenderer.DrawRecord> Frame()
    {
        _w.Step();
        return _w.Backend.Renderer.LastFrame;
    }

    /// <summary>Centres of the drawn quads in drawing order, in window pixels.</summary>
    private List<Vector2> QuadCentres()
    {
        var list = new List<Vector2>();
        foreach (var d in Frame())
        {
            // A quad is four vertices in a row, and 0 and 2 are opposite corners, so their mean is
            // the centre even when the quad is mirrored.
            for (int q = 0; q < d.Vertices.Length; q += 4)
                list.Add((d.Vertices[q].Position + d.Vertices[q + 2].Position) / 2);
        }
        return list;
    }

    [Fact]
    public void A_sprite_sits_on_its_pivot_at_pixels_per_unit_with_its_texture_window()
    {
        var r = Sprite("s", _a, 1f, 2f);
        var draws = Frame();
        var d = Assert.Single(draws);
        // 64 px at 100 px a unit is 0.64 units, 61.44 window pixels; centre at (270 + 96, 480 - 192).
        Assert.Equal(new Vector2(366 - 30.72f, 288 - 30.72f), d.Vertices[0].Position);
        Assert.Equal(new Vector2(366 + 30.72f, 288 + 30.72f), d.Vertices[2].Position);
        Assert.Equal([new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0)], d.Vertices.Select(v => v.UV));
        Assert.Equal(new Vector2(0.64f, 0.64f), r.Size);
    }

    [Fact]
    public void With_z_from_y_the_sprite_lower_on_the_screen_is_drawn_later_and_layers_and_orders_come_first()
    {
        // The sprites are made out of order, so creation order can't pass for drawing order. Their
        // z rises with y, and the larger z is expected to be drawn first.
        foreach (var y in new[] { -1f, 2f, 0f, 1f })
            Sprite("y" + y, _a, 0, y, y * 0.001f);
        var centres = QuadCentres();
        // Drawn from the top of the screen downwards: the lower one covers the upper one.
        Assert.Equal(centres.OrderBy(c => c.Y).ToList(), centres);

        // The layers draw in the order they are named here. By depth alone the Top sprite, with
        // the largest z, would come first and the Ground sprite last, so the two ends of the list
        // show that layers outrank depth.
        WorldRenderer.For(_w.World).SortingLayers.Define("Ground", "Default", "Top");
        var top = Sprite("top", _a, 3, 4, 0.004f);
        top.SortingLayerName = "Top";
        var ground = Sprite("ground", _a, -3, -4, -0.004f);
        ground.SortingLayerName = "Ground";
        var ordered = Sprite("ordered", _a, 2, 3, 0.003f);
        // Its z of 0.003 is the largest in the default layer and would put it first there; order 1
        // moves it to the end of that layer, just before Top.
        ordered.SortingOrder = 1;
        centres = QuadCentres();
        Assert.Equal(ToPixels(-3, -4), centres[0]);
        Assert.Equal(ToPixels(2, 3), centres[^2]);
        Assert.Equal(ToPixels(3, 4), centres[^1]);
    }

    /// <summary>
    /// The world origin is the window's centre, a unit is 96 pixels, and y is negated because
    /// pixels count downwards.
    /// </summary>
    private static Vector2 ToPixels(float x, float y) => new(270 + x * 96, 480 - y * 96);

    [Theory]
    [InlineData("aabb", 2)]
    [InlineData("abab", 4)]
    [InlineData("aaaa", 1)]
    public void Each_run_of_one_texture_in_drawing_order_is_one_draw_call(string textures, int calls)
    {
        // Each sprite has a lower z than the one before, so the drawing order is the order of the
        // letters. In "abab" the texture changes at every sprite, giving four calls.
        for (int i = 0; i < textures.Length; i++)
            Sprite("s" + i, textures[i] == 'a' ? _a : _b, 0, -i, -i * 0.001f);
        Assert.Equal(calls, Frame().Count);
        Assert.Equal(calls, WorldRenderer.For(_w.World).LastFrame.DrawCalls);
    }

    [Fact]
    public void Sprites_outside_the_view_hidden_transparent_or_without_a_sprite_are_not_drawn()
    {
        Sprite("in", _a, 0, 0);
        Sprite("right", _a, 3.2f, 0); // 270 + 307 - 31 > 540: wholly off
        Sprite("edge", _a, 2.9f, 0); // still reaches into the window
        // Its centre is at 480 - 576 = -96 pixels, and half its height is only about 31, so it
        // stays wholly above the window.
        Sprite("above", _a, 0, 6f);
        Sprite("clear", _a, 0, 1).Color = new Color(1, 1, 1, 0);
        Sprite("none", _a, 0, 2).Sprite = null;
        Sprite("off", _a, 0, -1).Enabled = false;
        var gone = Sprite("gone", _a, 0, -2);
        EngineObject.Destroy(gone.Node);
        _w.Step();
        // Only "in" and "edge" remain; each of the others fails for a reason of its own.
        Assert.Equal(2, QuadCentres().Count);
        var stats = WorldRenderer.For(_w.World).LastFrame;
        Assert.Equal(2, stats.Drawn);

        _camera.Transform.LocalPosition = new Vector3(3.2f, 0, 10); // the camera moved right: "in" is now off, "right" on
        // "right" is now at the centre, 270, and "edge" is 0.3 units left of it: 270 - 28.8 =
        // 241.2.
        Assert.Equal([241.2f, 270f], QuadCentres().Select(c => MathF.Round(c.X, 2)).Order());
    }

    [Fact]
    public void A_camera_draws_into_its_viewport_only_and_sizes_by_its_height()
    {
        _camera.Viewport = new Rect(0.5f, 0f, 0.5f, 0.5f); // bottom-right quarter: 270 × 480 pixels from (270, 480)
        _camera.OrthographicSize = 2.5f;
        Sprite("s", _a, 0, 0);
        var d = Assert.Single(Frame());
        // The viewport counts y from the bottom, the clip from the top, so a viewport at y 0 with
        // half the height starts at pixel 480.
        Assert.Equal(new RectInt(270, 480, 270, 480), d.Clip);
        // The sprite at the origin lands in the middle of the viewport, not of the window: 270 +
        // 135 and 480 + 240.
        Assert.Equal(new Vector2(405, 720), (d.Vertices[0].Position + d.Vertices[2].Position) / 2);
        Assert.Equal(61.44f, d.Vertices[2].Position.X - d.Vertices[0].Position.X, 3); // 480 / 5 units: still 96 a unit
        Assert.Equal(new Vector3(0, 0, 0), Round(_camera.ScreenToWorldPoint(new Vector3(405, 720, 10))));
        Assert.Throws<ArgumentOutOfRangeException>(() => _camera.Viewport = new Rect(0, 0, 0, 1));
    }

    /// <summary>
    /// Rounds away float error past the third decimal; adding 0f turns a negative zero into a plain
    /// one.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3) + 0f);

    [Theory]
    [InlineData(false, false, 1f)]
    [InlineData(true, false, 1f)]
    [InlineData(false, true, 1f)]
    [InlineData(false, false, -1f)]
    public void Flips_and_mirrors_mirror_the_picture_and_keep_the_winding_the_renderer_draws(bool flipX, bool flipY, float scaleX)
    {
        var sheet = new Texture(64, 32);
        var r = Sprite("s", sheet, 0, 0);
        // With the pivot in the corner the whole quad lies right of and above the node, so a
        // mirror moves it to the other side, where the checks below can see it.
        r.Sprite = new Sprite(sheet, new RectInt(0, 0, 32, 32), new Vector2(0, 0)); // pivot bottom-left, left half of the sheet
        r.FlipX = flipX;
        r.FlipY = flipY;
        r.Transform.LocalScale = new Vector3(scaleX, 1, 1);
        var v = Assert.Single(Frame()).Vertices;
        // Top-left, bottom-left, bottom-right, top-right on screen: counter-clockwise with y down.
        var e1 = v[1].Position - v[0].Position;
        var e2 = v[2].Position - v[0].Position;
        // The cross product of the two edges gives the winding. For an unflipped quad of width w
        // and height h it is 0 * h - h * w, which is negative; mirroring must not change the sign.
        Assert.True(e1.X * e2.Y - e1.Y * e2.X < 0);
        // A flip and a negative scale each mirror the picture, so both together would cancel out.
        bool mirroredX = flipX ^ (scaleX < 0);
        // Mirrored about the pivot: the quad lies left of the node instead of right of it.
        Assert.Equal(mirroredX, v.Max(p => p.Position.X) <= 270.001f);
        // Flipped upwards to downwards about the pivot, the quad starts at the node's pixel row,
        // 480, and goes down.
        Assert.Equal(flipY, v.Min(p => p.Position.Y) >= 479.999f);
        // The texel at the screen's top-left of the quad: the sheet's left half, its corner mirrored with the picture.
        var topLeft = v.OrderBy(p => p.Position.X + p.Position.Y).First();
        // The left half of the sheet spans u from 0 to 0.5, so a mirrored picture shows u 0.5 at
        // its left edge.
        Assert.Equal(new Vector2(mirroredX ? 0.5f : 0f, flipY ? 1f : 0f), topLeft.UV);
    }

    /// <summary>
    /// Changes one input at a time and compares the next frame, so a quad kept past a change would
    /// show its old position, UV or colour.
    /// </summary>
    [Fact]
    public void A_quad_kept_between_frames_follows_every_change_of_node_parent_camera_sprite_flip_and_colour()
    {
        var parent = new Node("parent");
        var r = Sprite("s", _a, 0, 0);
        r.Node.SetParent(parent);
        // Runs a new frame at each call, so every assertion below sees the change made just before
        // it.
        Vector2 Centre() => QuadCentres().Single();
        Assert.Equal(ToPixels(0, 0), Centre());
        Assert.Equal(ToPixels(0, 0), Centre()); // unchanged frame: the kept quad
        r.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(ToPixels(1, 0), Centre());
        parent.Transform.LocalPosition = new Vector3(0, 1, 0);
        Assert.Equal(ToPixels(1, 1), Centre());
        var other = new Node("other");
        other.Transform.LocalPosition = new Vector3(-2, 0, 0);
        r.Node.SetParent(other);
        // The local position (1, 0) is kept under the new parent at (-2, 0), which gives -1.
        Assert.Equal(ToPixels(-1, 0), Centre());
        _camera.Transform.LocalPosition = new Vector3(-1, 0, 10);
        Assert.Equal(ToPixels(0, 0), Centre());
        r.Sprite = new Sprite(_b, new RectInt(0, 0, 32, 64), new Vector2(0.5f, 0.5f));
        var v = Assert.Single(Frame()).Vertices;
        // The sprite is now 32 texels wide: 0.32 units at 96 pixels each.
        Assert.Equal(30.72f, v[2].Position.X - v[0].Position.X, 3);
        r.FlipX = true;
        // Vertex 0 is the top-left corner on screen; flipped, it shows the right edge of the
        // sprite's window, which is the middle of the texture.
        Assert.Equal(new Vector2(0.5f, 0), Assert.Single(Frame()).Vertices[0].UV);
        r.Color = new Color(1, 0, 0, 1);
        Assert.Equal(new Color32(255, 0, 0, 255), Assert.Single(Frame()).Vertices[0].Color);
    }

    [Fact]
    public void A_first_frame_of_more_sprites_than_the_batch_holds_out_of_depth_order_draws_them_all()
    {
        // Made bottom to top, so depth sorting reverses them: the sorted copy needs a larger buffer than it had.
        int count = 300;
        // Positions stay within -2 to 1.8 across and -3 to 2.98 up, all in view, so the full count
        // is expected. The textures alternate, so neighbours in depth never share one.
        for (int i = 0; i < count; i++) Sprite("s" + i, i % 2 == 0 ? _a : _b, (i % 20) * 0.2f - 2f, i * 0.02f - 3f, z: (i * 0.02f - 3f) * 0.001f);
        var lines = new List<string>();
        void Listen(Kiln.Engine.Services.LogLevel level, string text) => lines.Add(text);
        Kiln.Engine.Services.EngineLog.MessageLogged += Listen;
        try
        {
            Assert.Equal(count, QuadCentres().Count);
        }
        finally
        {
            // The event is static, so a listener left on it would outlive the test and collect
            // messages from others.
            Kiln.Engine.Services.EngineLog.MessageLogged -= Listen;
        }
        // An exception that is logged instead of thrown wouldn't fail the test by itself, so the
        // log is searched as well.
        Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
