/*
 * Exercises size, title, frame rate and single ownership on a real open window. Each test passes a
 * lambda to WindowFixture.Run, which executes it on the thread that owns the window and rethrows
 * what it threw; the lambda returns plain values, and the test asserts on them afterwards. One
 * window serves the whole run, so a test that changes its size, title or frame rate puts the
 * fixture's value back in a finally block, even when the test fails.
 */
using System.Diagnostics;
using Kiln.Engine.Backend;
using Kiln.Engine.Raylib.Tests.Support;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class RaylibWindowTests
{
    private readonly WindowFixture _window;

    public RaylibWindowTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void An_open_window_reports_its_size_and_is_neither_minimised_nor_closing()
    {
        var state = _window.Run(b =>
        {
            b.Frame();
            return (b.Name, b.Window.Width, b.Window.Height, b.Window.IsMinimized, b.Window.ShouldClose);
        });

        Assert.Equal(("raylib", WindowFixture.Width, WindowFixture.Height, false, false), state);
    }

    [WindowFact]
    public void Resize_reaches_the_window_size_after_a_poll_and_the_frames_follow_it()
    {
        var (size, shot) = _window.Run(b =>
        {
            try
            {
                b.Window.Resize(300, 500);
                WaitForSize(b, 300, 500);
                // The quad spans 280..300 by 480..500, so it ends exactly at the new corner. Under
                // a stale 360-wide projection its left edge would land near 280 * 300 / 360 = 233
                // instead.
                var picture = b.Capture("resized", r => r.DrawQuads(TextureHandle.White, Quads.Rect(280, 480, 20, 20, Color32.White)));
                return ((b.Window.Width, b.Window.Height), picture);
            }
            finally
            {
                b.Window.Resize(WindowFixture.Width, WindowFixture.Height);
                // The restore has to be waited for too, or the next test could start while the
                // window is still 300x500.
                WaitForSize(b, WindowFixture.Width, WindowFixture.Height);
            }
        });

        Assert.Equal((300, 500), size);
        Assert.Equal((300, 500), (shot.Width, shot.Height));
        // The bottom-right corner is still where the window's corner is: the projection followed.
        shot.AssertArea(new RectInt(280, 480, 20, 20), Color32.White);
        // One pixel diagonally outside the quad must be background, which catches a picture that
        // is stretched or shifted.
        shot.AssertPixel(279, 479, WindowFixture.Background);
    }

    [WindowTheory]
    [InlineData(30, 30)]
    [InlineData(1000, 1000)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    public void SetTargetFrameRate_takes_any_value_and_frames_go_on(int fps, int expected)
    {
        var (rate, frames) = _window.Run(b =>
        {
            // The counter runs on across the tests sharing this window, so only the difference is
            // meaningful.
            int before = b.Renderer.FramesEnded;
            try
            {
                b.Window.SetTargetFrameRate(fps);
                b.Frame();
                b.Frame();
                return (b.Window.TargetFrameRate, b.Renderer.FramesEnded - before);
            }
            finally
            {
                b.Window.SetTargetFrameRate(0);
            }
        });

        Assert.Equal((expected, 2), (rate, frames));
    }

    [WindowFact]
    public void SetTitle_keeps_the_title_and_rejects_null()
    {
        var (title, error) = _window.Run(b =>
        {
            try
            {
                b.Window.SetTitle("Kiln — 窗口");
                // Tuple elements are evaluated left to right, so the title is read before the null
                // call is made.
                return (b.Window.Title, Record.Exception(() => b.Window.SetTitle(null!)));
            }
            finally
            {
                // Xdotool finds the window by this exact title.
                b.Window.SetTitle(WindowFixture.Title);
            }
        });

        Assert.Equal("Kiln — 窗口", title);
        Assert.IsType<ArgumentNullException>(error);
    }

    [WindowTheory]
    [InlineData(0, 100)]
    [InlineData(100, -1)]
    public void Resize_rejects_sizes_below_one_pixel(int width, int height)
    {
        var error = _window.Run(b => Record.Exception(() => b.Window.Resize(width, height)));

        Assert.IsType<ArgumentOutOfRangeException>(error);
    }

    [WindowFact]
    public void A_second_backend_cannot_open_while_one_is_open()
    {
        // Run opens the fixture's backend before calling the lambda, so one is already open here.
        var error = _window.Run(b => Record.Exception(() => new RaylibBackend()));

        Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("already open", error.Message);
    }

    /// <summary>
    /// Runs frames until the reported size matches, since each frame polls the window's events.
    /// After five seconds the assertion throws on the window's thread, and Run carries it to the
    /// test.
    /// </summary>
    private static void WaitForSize(RaylibBackend b, int width, int height)
    {
        // The window system answers a resize asynchronously; a few frames are normally enough.
        var clock = Stopwatch.StartNew();
        while ((b.Window.Width, b.Window.Height) != (width, height))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5),
                $"The window stayed {b.Window.Width}x{b.Window.Height} after asking for {width}x{height}.");
            b.Frame();
        }
        // One further frame runs wholly at the new size, even when the size matched at once.
        b.Frame();
    }
}
