/*
 * Sends mouse and keyboard events with xdotool and checks what the backend's input state shows
 * from frame to frame. Each test gives the fixture's Run a lambda that sends events, runs frames
 * and returns plain values, which are mostly asserted afterwards. WaitFor stops at the first frame
 * in which a condition holds, so one-frame states can be read straight after it. RunFrames and
 * Edges count over a longer stretch instead, to catch events that come twice or late. The tests
 * share one window, so a button or key left held would leak into later ones.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Input;
using Kiln.Engine.Raylib.Tests.Support;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Engine.Raylib.Tests;

/// <summary>Real pointer and keyboard events, sent through the X server, as the frames see them.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class RaylibInputTests
{
    private readonly WindowFixture _window;

    public RaylibInputTests(WindowFixture window) => _window = window;

    [InputFact]
    public void The_pointer_position_is_in_the_same_pixels_the_renderer_draws_in()
    {
        var (position, shot) = _window.Run(b =>
        {
            Xdotool.MoveTo(123, 234);
            // The move arrives some frames later, so reading the position at once could give the
            // old one.
            WaitFor(b, () => b.Input.PointerPosition == new Vector2(123, 234), "the pointer to reach (123, 234)");
            var p = b.Input.PointerPosition;
            // A single pixel is drawn at the reported position; an offset or a scale between input
            // and drawing would put it elsewhere than (123, 234).
            var picture = b.Capture("pointer", r => r.DrawQuads(TextureHandle.White, Quads.Rect(p.X, p.Y, 1, 1, Color32.White)));
            return (p, picture);
        });

        Assert.Equal(new Vector2(123, 234), position);
        shot.AssertPixel(123, 234, Color32.White);
        shot.AssertPixel(122, 234, WindowFixture.Background);
    }

    /// <summary>
    /// X numbers the buttons 1 left, 2 middle, 3 right, while the backend uses 0 left, 1 right, 2
    /// middle, hence the crossed pairs.
    /// </summary>
    [InputTheory]
    [InlineData("1", 0)]
    [InlineData("3", 1)]
    [InlineData("2", 2)]
    public void A_button_shows_pressed_and_released_for_exactly_one_frame_and_down_in_between(string xButton, int button)
    {
        var seen = _window.Run(b =>
        {
            Xdotool.MoveTo(50, 50);
            try
            {
                Xdotool.Run("mousedown", xButton);
                WaitFor(b, () => b.Input.IsPointerDown(button), $"button {button} to go down");
                // WaitFor returned in the very frame where the button went down, so the press must
                // still be visible; one frame later it must be gone while the button stays down.
                bool pressedOnArrival = b.Input.WasPointerPressed(button);
                b.Frame();
                bool pressedNextFrame = b.Input.WasPointerPressed(button), downNextFrame = b.Input.IsPointerDown(button);

                Xdotool.Run("mouseup", xButton);
                WaitFor(b, () => !b.Input.IsPointerDown(button), $"button {button} to come up");
                bool releasedOnArrival = b.Input.WasPointerReleased(button);
                b.Frame();
                return (pressedOnArrival, pressedNextFrame, downNextFrame, releasedOnArrival, b.Input.WasPointerReleased(button));
            }
            finally
            {
                // Runs also when a wait above fails, so the button is not left held for the next
                // test.
                Xdotool.Run("mouseup", xButton);
            }
        });

        // In order: pressed on arrival, pressed a frame later, down a frame later, released on
        // arrival, released a frame later.
        Assert.Equal((true, false, true, true, false), seen);
    }

    [InputFact]
    public void A_fast_click_between_two_paced_frames_shows_its_press_and_its_release()
    {
        var (pressed, released) = _window.Run(b =>
        {
            Xdotool.MoveTo(70, 70);
            WaitFor(b, () => b.Input.PointerPosition == new Vector2(70, 70), "the pointer to reach (70, 70)");
            // At 60 frames a second a frame lasts about 16.7 ms, so a 5 ms click usually fits
            // inside one frame's wait.
            b.Window.SetTargetFrameRate(60);
            try
            {
                int presses = 0, releases = 0;
                for (int click = 0; click < 5; click++)
                {
                    // Down and up 5 ms apart, sent while the frames run: most of the time both fall
                    // between two frames' polls.
                    using var xdo = Process.Start(new ProcessStartInfo("xdotool", "mousedown 1 sleep 0.005 mouseup 1") { UseShellExecute = false })!;
                    var clock = Stopwatch.StartNew();
                    // Goes on for at least 100 ms even if xdotool exits sooner, so that edges
                    // arriving late are counted with their own click.
                    while (!xdo.HasExited || clock.ElapsedMilliseconds < 100)
                    {
                        b.Frame();
                        if (b.Input.WasPointerPressed(0)) presses++;
                        if (b.Input.WasPointerReleased(0)) releases++;
                        if (clock.Elapsed > TimeSpan.FromSeconds(5)) break;
                    }
                }
                return (presses, releases);
            }
            finally
            {
                // The window is shared, so the pacing must not stay on for the tests that follow.
                b.Window.SetTargetFrameRate(0);
                Xdotool.Run("mouseup", "1");
            }
        });

        // Without polling during the wait, next to none shows. One may still be lost when both edges
        // arrive during a present that holds the poll for longer than their gap (software GL).
        Assert.InRange(pressed, 4, 5);
        Assert.Equal(pressed, released);
    }

    /// <summary>
    /// The first value is the tail of an "xdotool click" command line, the second the backend's
    /// button, the third the number of presses and releases expected. "--repeat 2 --delay 5 1"
    /// clicks button 1 twice and so expects 2.
    /// </summary>
    [InputTheory]
    [InlineData("1", 0, 1)]
    [InlineData("3", 1, 1)]
    [InlineData("2", 2, 1)]
    [InlineData("--repeat 2 --delay 5 1", 0, 2)]
    [InlineData("--window {window} 1", 0, 1)] // sent to the window as synthetic events, not through the pointer device
    public void Clicks_whose_press_and_release_arrive_in_one_poll_count_each_once(string xClick, int button, int clicks)
    {
        var seen = _window.Run(b =>
        {
            Xdotool.MoveTo(90, 90);
            WaitFor(b, () => b.Input.PointerPosition == new Vector2(90, 90), "the pointer to reach (90, 90)");
            Assert.True(b.Input.WatchesButtonEvents, "The window's button events are not watched on this X display.");
            // Sent while nothing polls: the next poll reads every press and release at once.
            Xdotool.Run(["click", .. xClick.Replace("{window}", Xdotool.WindowId(), StringComparison.Ordinal).Split(' ')]);
            // No frame runs during this sleep, so the events pile up until the first frame of
            // Edges polls them.
            Thread.Sleep(50);
            // Everything has been sent by now, so only the first release is waited for; the extra
            // frames of RunFrames then reveal any surplus edge.
            return Edges(b, button, () => true);
        });

        Assert.Equal((clicks, clicks, true, false), seen);
    }

    [InputFact]
    public void A_slow_click_with_its_press_and_release_in_different_polls_counts_once()
    {
        var seen = _window.Run(b =>
        {
            Xdotool.MoveTo(90, 90);
            WaitFor(b, () => b.Input.PointerPosition == new Vector2(90, 90), "the pointer to reach (90, 90)");
            using var xdo = Process.Start(new ProcessStartInfo("xdotool", "mousedown 1 sleep 0.1 mouseup 1") { UseShellExecute = false })!;
            bool heldBetween = false;
            // A frame with the button down but not newly pressed lies between the two edges, which
            // proves that press and release came in different polls.
            var edges = Edges(b, 0, () => xdo.HasExited, each: () => heldBetween |= b.Input.IsPointerDown(0) && !b.Input.WasPointerPressed(0));
            return (edges, heldBetween);
        });

        Assert.Equal(((1, 1, true, false), true), seen);
    }

    [InputFact]
    public void A_button_under_the_pointer_gets_one_click_from_a_fast_click_and_one_from_a_slow_one()
    {
        var clicks = _window.Run(b =>
        {
            // The world runs the backend's frames itself, so this test steps world.RunFrame and
            // not b.Frame.
            using var world = new World(b, new ManualClock(), new EngineOptions { ClearColor = WindowFixture.Background });
            var root = new Node("UIRoot", typeof(RectTransform));
            root.AddComponent<Canvas>();
            root.AddComponent<GraphicRaycaster>();
            var node = new Node("Button", typeof(RectTransform));
            node.SetParent(root);
            ((RectTransform)node.Transform).SizeDelta = new Vector2(200, 100);
            var button = node.AddComponent<Button>();
            button.TargetGraphic = node.AddComponent<Image>();
            int count = 0;
            // The listener runs inside RunFrame, on this same thread, so the loops below can read
            // the count without locking.
            button.OnClick.AddListener(() => count++);

            // The button sits in the middle of the window.
            Xdotool.MoveTo(WindowFixture.Width / 2, WindowFixture.Height / 2);
            // Gives the pointer move time to arrive and the new nodes some frames before the click
            // is sent.
            for (int i = 0; i < 5; i++) world.RunFrame();
            var seen = new List<int>();
            Xdotool.Run("click", "1");
            Thread.Sleep(50);
            // RunFrames adds 20 frames after the first click is counted, so a click reported twice
            // would show up as 2.
            RunFrames(world.RunFrame, () => count >= 1);
            seen.Add(count);

            using (var xdo = Process.Start(new ProcessStartInfo("xdotool", "mousedown 1 sleep 0.1 mouseup 1") { UseShellExecute = false })!)
                RunFrames(world.RunFrame, () => xdo.HasExited && count >= 2);
            // The count is never reset: 1 after the fast click, then 2 after the slow one.
            seen.Add(count);
            return seen;
        });

        Assert.Equal(new[] { 1, 2 }, clicks);
    }

    /// <summary>Runs frames (see <see cref="RunFrames"/>) and counts the frames that show the button pressed and
    /// released; also whether no release came before its press, and whether the button is held after the last frame.</summary>
    private static (int Presses, int Releases, bool InOrder, bool DownAtEnd) Edges(RaylibBackend b, int button, Func<bool> sent, Action? each = null)
    {
        // Counts frames, not events: two presses shown in the same frame would add only one.
        int presses = 0, releases = 0;
        bool inOrder = true;
        RunFrames(() =>
        {
            b.Frame();
            if (b.Input.WasPointerPressed(button)) presses++;
            if (b.Input.WasPointerReleased(button)) releases++;
            // Checked after both counters are updated, so a press and release in the same frame
            // pass. A release alone in the first frame gives 1 <= 0, and the flag stays false from
            // then on.
            inOrder &= releases <= presses;
            each?.Invoke();
        }, () => sent() && releases > 0);
        return (presses, releases, inOrder, b.Input.IsPointerDown(button));
    }

    /// <summary>Runs frames 5 ms apart until <paramref name="done"/> holds (5 seconds at most), then 20 more, in
    /// which nothing more may arrive.</summary>
    private static void RunFrames(Action frame, Func<bool> done)
    {
        // Running out of time does not fail here; the caller notices it from its counts, which is
        // why done is tested before each frame and not asserted.
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            frame();
            Thread.Sleep(5);
        }
        for (int i = 0; i < 20; i++)
        {
            frame();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// X sends wheel steps as buttons 4 to 7. The expected signs are +Y for 4, -Y for 5, +X for 6
    /// and -X for 7.
    /// </summary>
    [InputTheory]
    [InlineData("4", 0, 1)]
    [InlineData("5", 0, -1)]
    [InlineData("6", 1, 0)]
    [InlineData("7", -1, 0)]
    public void The_wheel_moves_for_one_frame_positive_away_from_the_user_and_is_no_click(string xButton, int signX, int signY)
    {
        var (delta, nextFrame, anyButton) = _window.Run(b =>
        {
            Xdotool.MoveTo(60, 60);
            Xdotool.Run("click", xButton);
            WaitFor(b, () => b.Input.WheelDelta != Vector2.Zero, "the wheel to move");
            var d = b.Input.WheelDelta;
            // Looked at in this frame and again in the next, because the release of a wheel step
            // could arrive one poll after its press.
            bool anyButton = Enumerable.Range(0, 3).Any(n => b.Input.WasPointerPressed(n) || b.Input.WasPointerReleased(n));
            b.Frame();
            anyButton |= Enumerable.Range(0, 3).Any(n => b.Input.WasPointerPressed(n) || b.Input.WasPointerReleased(n));
            return (d, b.Input.WheelDelta, anyButton);
        });

        // Only the direction is compared; the size of a step is left open.
        Assert.Equal((signX, signY), (Math.Sign(delta.X), Math.Sign(delta.Y)));
        Assert.Equal(Vector2.Zero, nextFrame);
        // The wheel's steps are button events of their own on X11; they are not clicks.
        Assert.False(anyButton);
    }

    [InputFact]
    public void A_held_key_is_down_every_frame_but_pressed_only_in_the_first()
    {
        var seen = _window.Run(b =>
        {
            Xdotool.MoveTo(70, 70);
            try
            {
                Xdotool.Run("keydown", "a");
                WaitFor(b, () => b.Input.IsKeyDown(KeyCode.A), "A to go down");
                bool pressedOnArrival = b.Input.WasKeyPressed(KeyCode.A);
                b.Frame();
                // B was not touched, so it shows that the state belongs to one key and is not set
                // for others too.
                return (pressedOnArrival, b.Input.WasKeyPressed(KeyCode.A), b.Input.IsKeyDown(KeyCode.A), b.Input.IsKeyDown(KeyCode.B));
            }
            finally
            {
                Xdotool.Run("keyup", "a");
                // Waits until the release has really arrived, so the next test does not start with
                // A still down.
                WaitFor(b, () => !b.Input.IsKeyDown(KeyCode.A), "A to come up");
            }
        });

        Assert.Equal((true, false, true, false), seen);
    }

    [InputTheory]
    [InlineData("b", KeyCode.B)]
    [InlineData("Escape", KeyCode.Escape)]
    [InlineData("F5", KeyCode.F5)]
    [InlineData("7", KeyCode.Alpha7)]
    public void A_quick_tap_is_reported_as_pressed_even_if_it_was_up_again_by_the_next_poll(string xKey, KeyCode key)
    {
        bool closing = _window.Run(b =>
        {
            Xdotool.MoveTo(70, 70);
            Xdotool.Run("key", xKey);
            // Waits for the press and not for the key being down, since a quick tap may already be
            // up when the frame sees it.
            WaitFor(b, () => b.Input.WasKeyPressed(key), $"{key} to be reported pressed");
            return b.Window.ShouldClose;
        });

        // Escape is the game's key, not a quit shortcut.
        Assert.False(closing);
    }

    [InputFact]
    public void Typed_text_arrives_as_UTF16_and_each_frame_gets_only_its_own_characters()
    {
        // Only what the virtual display's US keymap has: xdotool reaches other characters by
        // remapping a key for a moment, which the window's cached keymap does not see. The
        // conversion of other code points is covered by the text input tests.
        const string Text = "Kiln 2D, {ok}!";
        var typed = _window.Run(b =>
        {
            Xdotool.MoveTo(80, 80);
            // Moves past any text that an earlier test left in the current frame.
            b.Frame();
            Xdotool.Run("type", "--delay", "20", Text);
            var all = new StringBuilder();
            // The condition has a side effect: it appends the frame's text. This works because
            // WaitFor calls it once per frame; a second call in the same frame would double the
            // characters.
            WaitFor(b, () => all.Append(b.Input.TypedText).Length >= Text.Length, () => $"the typed text (got '{all}' so far)");
            // One more frame with nothing typed must report an empty string, not the last
            // character again.
            b.Frame();
            return (all.ToString(), b.Input.TypedText);
        });

        Assert.Equal((Text, ""), typed);
    }

    /// <summary>
    /// For fixed descriptions; the other overload builds its text only on failure, so it can
    /// include what had arrived by then.
    /// </summary>
    private static void WaitFor(RaylibBackend b, Func<bool> condition, string what) => WaitFor(b, condition, () => what);

    private static void WaitFor(RaylibBackend b, Func<bool> condition, Func<string> what)
    {
        // Events travel through the X server asynchronously; run frames until they arrive.
        var clock = Stopwatch.StartNew();
        // A frame runs before the first test, so the condition is judged on fresh input. The
        // method returns without a further frame, which keeps one-frame states readable for the
        // caller.
        do
        {
            b.Frame();
            if (condition()) return;
            Thread.Sleep(5);
        }
        while (clock.Elapsed < TimeSpan.FromSeconds(5));
        Assert.Fail($"Gave up waiting for {what()}.");
    }
}
