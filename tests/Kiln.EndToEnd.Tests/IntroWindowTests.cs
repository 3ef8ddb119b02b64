/*
 * Starts the client as a separate process, gathers its output and error lines in one list, and
 * moves on whenever an awaited line turns up there. Once the movie is playing, a real mouse click
 * is sent to the window, and the log must show the skip and then the loading of the audio bundle.
 */
using System.Diagnostics;
using static Kiln.Tests.Shared.XdotoolProcess;

namespace Kiln.EndToEnd.Tests;

/// <summary>The intro movie on a first start, in a real window: it plays over the title screen and a click skips it.</summary>
public sealed class IntroWindowTests
{
    [WindowClientTests.WindowFact]
    [Trait("Category", "Window")]
    public async Task The_intro_plays_on_a_first_start_a_click_skips_it_and_the_title_music_follows()
    {
        if (!File.Exists("/usr/bin/xdotool") || !File.Exists("/usr/bin/ffmpeg")) return;
        await using var content = await SampleContent.CreateAsync();
        // Must happen before the process starts: with this file in place the client would not take
        // the run for a first start.
        File.Delete(content.IntroSeenPreferences);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kiln.Client.dll"));
        foreach (var a in content.ClientArgs("--frames", "100000")) psi.ArgumentList.Add(a);
        var lines = new List<string>();
        using var process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool Seen(string text)
        {
            lock (lines) return lines.Any(l => l.Contains(text, StringComparison.Ordinal));
        }
        async Task Until(Func<bool> condition, string what)
        {
            // Polls up to 600 times at 50 ms, about 30 seconds, and gives up early if the client
            // exits. The condition is checked once more below, where a failure prints the whole
            // log.
            for (int i = 0; i < 600 && !condition() && !process.HasExited; i++) await Task.Delay(50);
            lock (lines) Assert.True(condition(), $"waited in vain for {what}:\n{string.Join('\n', lines)}");
        }
        try
        {
            await Until(() => Seen("title screen shown") && Seen("Movie: "), "the intro movie over the title screen");
            Assert.Contains("(360x640, 24 frames a second)", lines.First(l => l.Contains("Movie: ", StringComparison.Ordinal)));
            await Task.Delay(500);
            // Half a second in, the movie must still be playing, so that its end can be put down
            // to the click.
            Assert.False(Seen("intro finished"));
            var window = KilnWindow();
            Xdotool("mousemove", "--sync", "--window", window, "270", "300");
            Xdotool("mousedown", "1");
            await Task.Delay(150);
            Xdotool("mouseup", "1");
            await Until(() => Seen("Movie skipped: ") && Seen("intro finished"), "the click that skips the intro");
            await Until(() => Seen("Load AssetBundle: audio.ab"), "the title music");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            // Waits for the killed process to be gone before the sample content it uses is
            // disposed.
            await process.WaitForExitAsync();
        }
    }
}
