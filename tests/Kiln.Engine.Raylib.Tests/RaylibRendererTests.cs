/*
 * Draws through the renderer in a real window and checks the captured pixels, along with draw
 * counts, screenshots, texture lifetime and error messages. Most tests pass a drawing callback to
 * Capture inside the fixture's Run and assert on the returned picture afterwards. The backend is
 * shared by all these tests and accepts calls only from the thread that owns the window. So each
 * test destroys the textures it creates and closes any frame it opens by hand, even when an
 * assertion fails.
 */
using Kiln.Engine.Backend;
using Kiln.Engine.Raylib.Tests.Support;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class RaylibRendererTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 Yellow = new(255, 255, 0, 255);
    private static readonly Color32 White = Color32.White;
    private static readonly Color32 Bg = WindowFixture.Background;

    private readonly WindowFixture _window;

    public RaylibRendererTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void Coloured_quads_cover_exactly_their_pixels_and_keep_the_documented_winding()
    {
        var shot = _window.Run(b => b.Capture("coloured-quads", r => r.DrawQuads(TextureHandle.White, Quads.Concat(
            Quads.Rect(10, 10, 100, 100, Red),
            Quads.Rect(150, 10, 100, 100, Green),
            Quads.Rect(10, 150, 100, 100, Blue)))));

        // The picture has the window's size, so drawing coordinates can be used directly as pixel
        // coordinates.
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (shot.Width, shot.Height));
        // Row 0 of the picture is the top of the window: red is top-left, blue below it.
        shot.AssertArea(new RectInt(10, 10, 100, 100), Red);
        shot.AssertArea(new RectInt(150, 10, 100, 100), Green);
        shot.AssertArea(new RectInt(10, 150, 100, 100), Blue);
        // The first four points touch the red quad from outside. It covers 10 to 109, so 9 and 110
        // must still be background; the others are open space and two window corners.
        foreach (var (x, y) in new[] { (9, 50), (110, 50), (50, 9), (50, 110), (300, 300), (0, 0), (WindowFixture.Width - 1, WindowFixture.Height - 1) })
            shot.AssertPixel(x, y, Bg);
    }

    [WindowFact]
    public void Translucent_quads_blend_over_what_is_below()
    {
        var shot = _window.Run(b => b.Capture("blending", r =>
        {
            r.DrawQuads(TextureHandle.White, Quads.Rect(20, 20, 100, 100, Red));
            r.DrawQuads(TextureHandle.White, Quads.Rect(70, 70, 100, 100, new Color32(255, 255, 255, 128)));
        }));

        shot.AssertPixel(40, 40, Red);
        // White at alpha 128 over red: red stays 255, green and blue become 255 * 128/255 = 128.
        // The tolerance allows for rounding.
        shot.AssertPixel(100, 100, new Color32(255, 128, 128, 255), tolerance: 2);
        // Over the background: 20 + (255 - 20) * 128/255 and so on.
        shot.AssertPixel(150, 150, new Color32(138, 143, 148, 255), tolerance: 2);
    }

    [WindowFact]
    public void Textured_quads_show_texels_top_row_first_and_are_tinted_by_the_vertex_colour()
    {
        // Four RGBA texels, row by row: red and green on top, blue and yellow below.
        byte[] texels = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 0, 255];
        var shot = _window.Run(b =>
        {
            var tex = b.Renderer.CreateTexture(2, 2, texels);
            try
            {
                return b.Capture("textured-quads", r => r.DrawQuads(tex, Quads.Concat(
                    Quads.Rect(20, 20, 80, 80, White),
                    Quads.Rect(120, 20, 80, 80, new Color32(255, 0, 255, 255)))));
            }
            finally
            {
                // Capture has already drawn and read the picture by the time this runs, so the
                // texture is no longer needed.
                b.Renderer.DestroyTexture(tex);
            }
        });

        // Each texel covers 40 of the quad's 80 pixels. The colours are exact right up to the
        // border at 60, which holds only with point sampling.
        shot.AssertArea(new RectInt(20, 20, 40, 40), Red);
        shot.AssertArea(new RectInt(60, 20, 40, 40), Green);
        shot.AssertArea(new RectInt(20, 60, 40, 40), Blue);
        shot.AssertArea(new RectInt(60, 60, 40, 40), Yellow);
        // Magenta tint keeps red and blue channels only.
        shot.AssertPixel(140, 40, Red);
        // Tinting multiplies channel by channel: green (0, 255, 0) times magenta (255, 0, 255)
        // leaves black, and yellow loses its green and becomes red.
        shot.AssertPixel(180, 40, Color32.Black);
        shot.AssertPixel(140, 80, Blue);
        shot.AssertPixel(180, 80, Red);
    }

    [WindowFact]
    public void UpdateTexture_replaces_only_its_rectangle()
    {
        var shot = _window.Run(b =>
        {
            // Sixteen bytes of 255 make a 2x2 texture of opaque white.
            var tex = b.Renderer.CreateTexture(2, 2, Enumerable.Repeat<byte>(255, 16).ToArray());
            try
            {
                // Column 1, row 0, one wide and two high: the right column, whose two blue texels
                // take eight bytes.
                b.Renderer.UpdateTexture(tex, 1, 0, 1, 2, [0, 0, 255, 255, 0, 0, 255, 255]);
                return b.Capture("update-texture", r => r.DrawQuads(tex, Quads.Rect(20, 20, 40, 40, White)));
            }
            finally
            {
                b.Renderer.DestroyTexture(tex);
            }
        });

        // At 20 pixels per texel the left column must stay white and only the right one turn blue.
        shot.AssertArea(new RectInt(20, 20, 20, 40), White);
        shot.AssertArea(new RectInt(40, 20, 20, 40), Blue);
    }

    [WindowFact]
    public void Bilinear_filtering_blends_neighbouring_texels_and_point_does_not()
    {
        byte[] blackWhite = [0, 0, 0, 255, 255, 255, 255, 255];
        var shot = _window.Run(b =>
        {
            var smooth = b.Renderer.CreateTexture(2, 1, blackWhite);
            var sharp = b.Renderer.CreateTexture(2, 1, blackWhite);
            // Only one texture gets a filter; the other keeps the one it was created with, which
            // this test expects to be point.
            b.Renderer.SetTextureFilter(smooth, TextureFilterMode.Bilinear);
            try
            {
                return b.Capture("filtering", r =>
                {
                    r.DrawQuads(smooth, Quads.Rect(0, 0, 200, 20, White));
                    r.DrawQuads(sharp, Quads.Rect(0, 40, 200, 20, White));
                });
            }
            finally
            {
                b.Renderer.DestroyTexture(smooth);
                b.Renderer.DestroyTexture(sharp);
            }
        });

        // Halfway between the two texel centres the bilinear sample is mid-grey.
        shot.AssertPixel(100, 10, new Color32(128, 128, 128, 255), tolerance: 4);
        // The texel centres lie at x 50 and 150. Beyond them the edge texel must continue
        // unchanged; a wrapping texture would mix in about 40 percent white at x 10.
        shot.AssertPixel(10, 10, Color32.Black);
        shot.AssertPixel(190, 10, White);
        // Pixels 99 and 100 sit on either side of the texel border, so with point sampling the
        // change is abrupt.
        shot.AssertPixel(99, 50, Color32.Black);
        shot.AssertPixel(100, 50, White);
    }

    /// <summary>
    /// The first rectangle is the clip, the second the part of it that lies in the window. Past the
    /// top left, x runs from -50 to 50 and y from -50 to 30, which leaves 50x30 at the origin.
    /// </summary>
    public static TheoryData<string, RectInt, RectInt> Clips => new()
    {
        { "inside", new RectInt(50, 60, 100, 80), new RectInt(50, 60, 100, 80) },
        { "whole-window", new RectInt(0, 0, WindowFixture.Width, WindowFixture.Height), new RectInt(0, 0, WindowFixture.Width, WindowFixture.Height) },
        { "past-bottom-right", new RectInt(300, 600, 200, 200), new RectInt(300, 600, 60, 40) },
        { "past-top-left", new RectInt(-50, -50, 100, 80), new RectInt(0, 0, 50, 30) },
        { "empty", new RectInt(40, 40, 0, 0), new RectInt(40, 40, 0, 0) },
    };

    [WindowTheory]
    [MemberData(nameof(Clips))]
    public void Clip_limits_drawing_to_its_rectangle_until_lifted(string name, RectInt clip, RectInt visible)
    {
        var shot = _window.Run(b => b.Capture("clip-" + name, r =>
        {
            // Green would fill the whole window, so whatever stays background was cut off by the
            // clip. The blue quad comes after the clip is lifted and must appear in full.
            r.SetClip(clip);
            r.DrawQuads(TextureHandle.White, Quads.Rect(0, 0, WindowFixture.Width, WindowFixture.Height, Green));
            r.SetClip(null);
            r.DrawQuads(TextureHandle.White, Quads.Rect(200, 300, 20, 20, Blue));
        }));

        var unclipped = new RectInt(200, 300, 20, 20);
        shot.AssertArea(unclipped, Blue);
        // The blue square is left out because in the whole-window case it covers part of the green
        // area. For the empty clip the loop has nothing to check.
        for (int y = visible.Y; y < visible.Bottom; y++)
        {
            for (int x = visible.X; x < visible.Right; x++)
                if (!Inside(unclipped, (x, y))) shot.AssertPixel(x, y, Green);
        }
        // One point just beyond each side, plus one far away. Those off screen or inside a drawn
        // area are dropped, so the whole-window case has none left. For the empty clip, Right
        // equals X, so (40, 40) itself is checked.
        var probes = new[] { (visible.X - 1, visible.Y), (visible.Right, visible.Y), (visible.X, visible.Y - 1), (visible.X, visible.Bottom), (100, 400) };
        foreach (var (x, y) in probes.Where(p => OnScreen(p) && !Inside(visible, p) && !Inside(unclipped, p)))
            shot.AssertPixel(x, y, Bg);
    }

    private static bool OnScreen((int X, int Y) p) => p.X >= 0 && p.Y >= 0 && p.X < WindowFixture.Width && p.Y < WindowFixture.Height;

    /// <summary>
    /// Right and Bottom are exclusive, so an empty rectangle contains no point.
    /// </summary>
    private static bool Inside(RectInt r, (int X, int Y) p) => p.X >= r.X && p.X < r.Right && p.Y >= r.Y && p.Y < r.Bottom;

    [WindowFact]
    public void A_clip_left_on_at_the_end_of_a_frame_does_not_reach_the_next_frame()
    {
        var shot = _window.Run(b =>
        {
            // The red quad below lies completely outside this 10x10 clip, so it would vanish if
            // the clip survived into the next frame.
            b.Frame(r => r.SetClip(new RectInt(0, 0, 10, 10)));
            return b.Capture("clip-reset", r => r.DrawQuads(TextureHandle.White, Quads.Rect(100, 100, 20, 20, Red)));
        });

        shot.AssertArea(new RectInt(100, 100, 20, 20), Red);
    }

    [WindowTheory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(7, true)]
    public void LastFrameDrawCalls_counts_the_DrawQuads_calls_of_the_last_ended_frame(int calls, bool changeClips)
    {
        var counts = _window.Run(b =>
        {
            // Two calls, a number that none of the cases uses, so a count left over from this
            // frame cannot pass for the next one's.
            b.Frame(r =>
            {
                r.DrawQuads(TextureHandle.White, Quads.Rect(0, 0, 8, 8, Red));
                r.DrawQuads(TextureHandle.White, Quads.Rect(0, 0, 8, 8, Red));
            });
            int duringFrame = -1;
            b.Frame(r =>
            {
                for (int i = 0; i < calls; i++)
                {
                    // A different clip before each draw must not change the count: seven draws
                    // with seven clips still count as 7.
                    if (changeClips) r.SetClip(new RectInt(i, i, 50, 50));
                    r.DrawQuads(TextureHandle.White, Quads.Rect(i * 10, 0, 8, 8, Red));
                }
                duringFrame = r.LastFrameDrawCalls;
            });
            int afterFrame = b.Renderer.LastFrameDrawCalls;
            // A last frame with one draw shows that the count starts again each frame and does not
            // add up.
            b.Frame(r => r.DrawQuads(TextureHandle.White, Quads.Rect(0, 0, 8, 8, Red)));
            return (duringFrame, afterFrame, b.Renderer.LastFrameDrawCalls);
        });

        // Inside a frame the count is still the previous frame's.
        Assert.Equal((2, calls, 1), counts);
    }

    [WindowFact]
    public void One_call_with_more_quads_than_the_native_batch_holds_draws_them_all()
    {
        // 120 x 100 one-pixel quads: 12,000 quads, past the batcher's 8,192.
        const int Columns = 120, Rows = 100;
        // Four vertices per quad, 48,000 in all, handed over in a single call.
        var vertices = new Vertex[Columns * Rows * 4];
        for (int y = 0; y < Rows; y++)
        {
            // Quad (x, y) starts at vertex (y * 120 + x) * 4; for x 5, y 2 that is 245 * 4 = 980.
            // Neighbours differ in colour, so a quad that is missing or shifted by one pixel is
            // noticed.
            for (int x = 0; x < Columns; x++)
                Quads.Rect(20 + x, 300 + y, 1, 1, (x + y) % 2 == 0 ? Yellow : Blue).CopyTo(vertices, (y * Columns + x) * 4);
        }

        var shot = _window.Run(b => b.Capture("large-batch", r => r.DrawQuads(TextureHandle.White, vertices)));

        for (int y = 0; y < Rows; y++)
        {
            for (int x = 0; x < Columns; x++)
                shot.AssertPixel(20 + x, 300 + y, (x + y) % 2 == 0 ? Yellow : Blue);
        }
    }

    [WindowFact]
    public void SaveScreenshot_creates_the_folder_replaces_the_old_file_and_leaves_no_temporary_file()
    {
        // The random name keeps runs apart, and neither of the two folder levels exists yet, so
        // SaveScreenshot has to create both.
        string folder = Path.Combine(WindowEnvironment.ScreenshotFolder, "save-" + Guid.NewGuid().ToString("N"), "nested");
        string path = Path.Combine(folder, "shot.png");

        _window.Run(b =>
        {
            b.Frame(r => r.DrawQuads(TextureHandle.White, Quads.Rect(0, 0, 10, 10, Red)));
            Assert.True(b.Renderer.SaveScreenshot(path));
            // The second picture has another colour, so finding green in the file proves that the
            // red one was replaced.
            b.Frame(r => r.DrawQuads(TextureHandle.White, Quads.Rect(0, 0, 10, 10, Green)));
            Assert.True(b.Renderer.SaveScreenshot(path));
        });

        Picture.Load(path).AssertPixel(5, 5, Green);
        Assert.Equal(["shot.png"], Directory.GetFiles(folder).Select(Path.GetFileName));
        // Removes the "save-" folder one level up, not just the nested one.
        Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
    }

    [WindowFact]
    public void Destroyed_and_unknown_textures_are_ignored_by_DestroyTexture_and_rejected_by_DrawQuads()
    {
        var (before, after, error) = _window.Run(b =>
        {
            // Counts are compared with this start value because the shared backend may already
            // hold textures.
            int start = b.Renderer.TextureCount;
            var tex = b.Renderer.CreateTexture(1, 1, [1, 2, 3, 4]);
            int created = b.Renderer.TextureCount;
            b.Renderer.DestroyTexture(tex);
            // Neither a second destroy nor destroying the white texture may throw or lower the
            // count.
            b.Renderer.DestroyTexture(tex);
            b.Renderer.DestroyTexture(TextureHandle.White);
            // Drawing outside a frame is an error of its own, so a frame must be open for the
            // texture check to be what fails.
            b.Renderer.BeginFrame(Bg);
            try
            {
                var e = Assert.Throws<ArgumentException>(() => b.Renderer.DrawQuads(tex, Quads.Rect(0, 0, 1, 1, White)));
                // White still draws, so it survived the destroy call, and the rejected draw did
                // not end the frame.
                b.Renderer.DrawQuads(TextureHandle.White, Quads.Rect(0, 0, 1, 1, White));
                return (created - start, b.Renderer.TextureCount - start, e.Message);
            }
            finally
            {
                // Without this, the next BeginFrame on the shared backend would fail as a second
                // begin.
                b.Renderer.EndFrame();
            }
        });

        Assert.Equal((1, 0), (before, after));
        Assert.Contains("does not exist", error);
    }

    /// <summary>
    /// The name selects the call in the test's switch; the type must match exactly, and the text
    /// must occur in the message.
    /// </summary>
    public static TheoryData<string, Type, string> BadCalls => new()
    {
        { "three-vertices", typeof(ArgumentException), "four vertices per quad, got 3" },
        { "short-pixels", typeof(ArgumentException), "need 16 bytes, got 15" },
        { "zero-width", typeof(ArgumentOutOfRangeException), "width" },
        { "update-outside", typeof(ArgumentException), "does not lie inside texture" },
        { "update-white", typeof(ArgumentException), "white texture" },
        { "draw-outside-frame", typeof(InvalidOperationException), "between BeginFrame and EndFrame" },
        { "clip-outside-frame", typeof(InvalidOperationException), "between BeginFrame and EndFrame" },
        { "end-without-begin", typeof(InvalidOperationException), "between BeginFrame and EndFrame" },
        { "begin-twice", typeof(InvalidOperationException), "BeginFrame was called twice" },
        { "negative-clip", typeof(ArgumentOutOfRangeException), "negative size" },
        { "empty-screenshot-path", typeof(ArgumentException), "path" },
    };

    [WindowTheory]
    [MemberData(nameof(BadCalls))]
    public void Bad_calls_fail_with_an_error_that_names_the_problem(string call, Type expected, string message)
    {
        var error = _window.Run(b =>
        {
            var r = b.Renderer;
            // A valid 2x2 texture takes 2 * 2 * 4 = 16 bytes, which is why the short-pixels case
            // passes 15.
            var tex = r.CreateTexture(2, 2, new byte[16]);
            bool began = false;
            try
            {
                // Each case breaks one rule and keeps the rest valid. In update-outside, column 1
                // plus width 2 reaches 3 in a texture 2 wide, while its 8 bytes fit the 2x1 size.
                Action act = call switch
                {
                    "three-vertices" => () => { r.BeginFrame(Bg); began = true; r.DrawQuads(TextureHandle.White, Quads.Rect(0, 0, 1, 1, White).AsSpan(0, 3)); },
                    "short-pixels" => () => r.CreateTexture(2, 2, new byte[15]),
                    "zero-width" => () => r.CreateTexture(0, 2, new byte[16]),
                    "update-outside" => () => r.UpdateTexture(tex, 1, 1, 2, 1, new byte[8]),
                    "update-white" => () => r.UpdateTexture(TextureHandle.White, 0, 0, 1, 1, new byte[4]),
                    "draw-outside-frame" => () => r.DrawQuads(TextureHandle.White, Quads.Rect(0, 0, 1, 1, White)),
                    "clip-outside-frame" => () => r.SetClip(new RectInt(0, 0, 1, 1)),
                    "end-without-begin" => r.EndFrame,
                    "begin-twice" => () => { r.BeginFrame(Bg); began = true; r.BeginFrame(Bg); },
                    "negative-clip" => () => { r.BeginFrame(Bg); began = true; r.SetClip(new RectInt(0, 0, -1, 5)); },
                    "empty-screenshot-path" => () => r.SaveScreenshot(" "),
                    _ => throw new ArgumentOutOfRangeException(nameof(call), call, null),
                };
                // Only the chosen call is recorded. An unknown case name throws in the switch
                // above and so cannot be mistaken for an expected error.
                return Record.Exception(act);
            }
            finally
            {
                // Set only once BeginFrame has succeeded. Ending a frame that was never opened
                // would itself throw and hide the result.
                if (began) r.EndFrame();
                r.DestroyTexture(tex);
            }
        });

        Assert.NotNull(error);
        // IsType wants the exact class, so an ArgumentOutOfRangeException does not satisfy a row
        // that expects ArgumentException.
        Assert.IsType(expected, error);
        Assert.Contains(message, error.Message);
    }

    [WindowFact]
    public void Calls_from_a_thread_other_than_the_window_owner_fail_naming_both_threads()
    {
        // Takes the backend out of Run on purpose, so that the next call comes from the test's
        // thread and not from the window's owner.
        var backend = _window.Run(b => b);

        var error = Assert.Throws<InvalidOperationException>(() => backend.Renderer.BeginFrame(Bg));

        Assert.Contains($"belongs to thread {_window.OwnerThreadId}", error.Message);
    }

    [WindowFact]
    public void Quad_positions_may_be_fractional_and_partly_off_screen()
    {
        var shot = _window.Run(b => b.Capture("off-screen", r => r.DrawQuads(TextureHandle.White, Quads.Concat(
            Quads.Rect(-30.5f, -30.5f, 60, 60, Red),
            Quads.Rect(WindowFixture.Width - 20, WindowFixture.Height - 20, 100, 100, Green)))));

        // The red quad ends at -30.5 + 60 = 29.5, halfway through pixel 29, so only pixels 0 to 28
        // are certain and 29 is not checked.
        shot.AssertArea(new RectInt(0, 0, 29, 29), Red);
        // Only 20 of the green quad's 100 pixels in each direction lie inside the window.
        shot.AssertArea(new RectInt(WindowFixture.Width - 20, WindowFixture.Height - 20, 20, 20), Green);
    }
}
