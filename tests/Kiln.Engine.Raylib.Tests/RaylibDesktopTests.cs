/*
 * Checks the desktop services of a real window: the clipboard, the window position and the opening
 * of addresses. The calls run inside the fixture's Run, and the results come back as plain values
 * to be asserted on the test thread.
 */
using System.Diagnostics;
using Kiln.Engine.Raylib.Tests.Support;

namespace Kiln.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class RaylibDesktopTests
{
    private readonly WindowFixture _window;

    public RaylibDesktopTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void Text_put_on_the_clipboard_is_read_back_by_the_window_and_by_another_program()
    {
        const string text = "Kiln clipboard 窑火 ✓";
        var (own, other) = _window.Run(b =>
        {
            b.Desktop.SetClipboardText(text);
            var own = b.Desktop.GetClipboardText();
            // Another program asks the X server for the clipboard; the window answers while it polls its events.
            var start = new ProcessStartInfo("xclip", "-o -selection clipboard") { RedirectStandardOutput = true, UseShellExecute = false };
            // The text has characters outside ASCII, so the child process gets a UTF-8 locale.
            start.Environment["LC_ALL"] = "C.UTF-8";
            using var xclip = Process.Start(start)!;
            // The read must not block: the window answers xclip only while this thread runs
            // frames.
            var output = xclip.StandardOutput.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            while (!xclip.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10)) b.Frame();
            // Killing xclip closes its end of the pipe, so the read can finish within the two
            // seconds left on the same clock.
            if (!xclip.HasExited) xclip.Kill();
            while (!output.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(12)) b.Frame();
            return (own, output.IsCompleted ? output.Result : null);
        });
        Assert.Equal(text, own);
        Assert.Equal(text, other);
    }

    [WindowFact]
    public void The_window_reports_its_screen_position_and_refuses_to_open_other_than_web_addresses()
    {
        var (position, opened) = _window.Run(b => (b.Desktop.WindowPosition, b.Desktop.OpenUrl("file:///etc/passwd")));
        Assert.True(position.X >= 0 && position.Y >= 0, $"position {position}");
        Assert.False(opened);
    }
}
