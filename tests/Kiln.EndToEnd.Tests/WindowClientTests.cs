/*
 * Starts the client as a separate dotnet process with a visible window and follows it through its
 * output, which two callbacks gather in one locked list. The test waits for expected lines in that
 * list, clicks Restart if xdotool is present, and lets the client run out its frame limit. The
 * screenshot written by the client is then judged by counting coloured pixels.
 */
using System.Diagnostics;
using StbImageSharp;
using static Kiln.Tests.Shared.XdotoolProcess;

namespace Kiln.EndToEnd.Tests;

/// <summary>The client as a user starts it, in a real window (under the virtual display in CI).</summary>
public sealed class WindowClientTests
{
    public sealed class WindowFactAttribute : FactAttribute
    {
        public WindowFactAttribute()
        {
            // An empty DISPLAY counts as missing, just like an unset one.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                Skip = "No display: the window tests run under a virtual display (.ci/run uses Xvfb).";
        }
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public async Task The_client_shows_the_title_screen_once_main_lua_runs_and_its_restart_button_answers_a_click()
    {
        await using var content = await SampleContent.CreateAsync();
        var shot = Path.Combine(SampleContent.RepositoryRoot, "TestResults", "e2e-title.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        // A screenshot left from an earlier run would otherwise pass for this one's.
        File.Delete(shot);
        var client = Path.Combine(AppContext.BaseDirectory, "Kiln.Client.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(client);
        foreach (var a in content.ClientArgs("--frames", "900", "--screenshot", shot)) psi.ArgumentList.Add(a);
        var lines = new List<string>();
        using var process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        int Count(string text)
        {
            // Only the end of a line is compared, so whatever the log puts before the message does
            // not matter.
            lock (lines) return lines.Count(l => l.EndsWith(text, StringComparison.Ordinal));
        }
        string Log()
        {
            lock (lines) return string.Join('\n', lines);
        }
        // Polls 600 times at 50 ms, about 30 seconds, and gives up early once the client has
        // exited. The condition is evaluated again after the loop, so only its final state
        // decides.
        async Task Until(Func<bool> condition, string what)
        {
            for (int i = 0; i < 600 && !condition() && !process.HasExited; i++) await Task.Delay(50);
            Assert.True(condition(), $"waited in vain for {what}:\n{Log()}");
        }

        await Until(() => Count("title screen shown") == 1, "the title screen");
        Assert.Equal(1, Count("main.lua is running"));
        if (HasXdotool)
        {
            // The Restart button's centre, in window pixels (the card is laid out for 720 x 1280 units at 0.75).
            Xdotool("mousemove", "--sync", "--window", KilnWindow(), "270", "517");
            Xdotool("mousedown", "1");
            await Task.Delay(150);
            Xdotool("mouseup", "1");
            await Until(() => Count("title screen: restart") == 1, "the click on Restart");
            // The first title line is still in the list, so the restarted screen is the second
            // one.
            await Until(() => Count("title screen shown") == 2, "the title screen after the restart");
        }
        // The client ends by itself after its 900 frames; if it has not within 90 seconds, the
        // wait is cancelled and the test fails.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await process.WaitForExitAsync(timeout.Token);
        Assert.True(process.ExitCode == 0, "the client failed:\n" + Log());

        var image = ImageResult.FromMemory(await File.ReadAllBytesAsync(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // The two orange buttons of the title card sit in the middle column, below the centre.
        int orange = 0, lit = 0;
        for (int y = 480; y < 760; y++)
        {
            for (int x = 150; x < 390; x++)
            {
                // Pixels lie row by row at four bytes each: x 150, y 480 in a 540-wide image
                // starts at byte (480 * 540 + 150) * 4 = 1037400.
                int i = (y * image.Width + x) * 4;
                byte r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                // The two tests exclude each other: orange needs green below 200 and blue below
                // 90, white needs both above 200.
                if (r > 200 && g > 100 && g < 200 && b < 90) orange++;
                if (r > 200 && g > 200 && b > 200) lit++;
            }
        }
        // The scanned area is 240 by 280, or 67200 pixels, so the limit asks for about an eighth
        // of it.
        Assert.True(orange > 8000, $"expected the orange buttons, found {orange} orange pixels");
        Assert.True(lit > 300, $"expected white button labels, found {lit} light pixels");
    }

    private static bool HasXdotool => File.Exists("/usr/bin/xdotool");
}
