/*
 * Checks one walk in two ways: by the client's log and by the picture it saves. The client runs as
 * its own process, opens the map at once through AUTOSCREEN, and gets one click from xdotool after
 * the map has reported itself ready. It then runs on to its frame limit and exits by itself, and
 * only after that is the screenshot read and searched for the hero's colour.
 */
using System.Diagnostics;
using StbImageSharp;
using static Kiln.Tests.Shared.XdotoolProcess;

namespace Kiln.EndToEnd.Tests;

/// <summary>The map screen in a real window: a real click on the map walks the hero to that cell.</summary>
public sealed class MapWindowTests
{
    [WindowClientTests.WindowFact]
    [Trait("Category", "Window")]
    public async Task A_click_on_the_map_walks_the_hero_along_the_found_path()
    {
        if (!File.Exists("/usr/bin/xdotool")) return;
        await using var content = await SampleContent.CreateAsync();
        var shot = Path.Combine(SampleContent.RepositoryRoot, "TestResults", "e2e-map.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        // An older picture must not pass for this run's result. The folder is created first
        // because File.Delete throws when the directory is missing, though not when only the file
        // is.
        File.Delete(shot);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kiln.Client.dll"));
        foreach (var a in content.ClientArgs("--frames", "1200", "--screenshot", shot, "--set", "AUTOSCREEN=Map")) psi.ArgumentList.Add(a);
        var lines = new List<string>();
        using var process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            string Log()
            {
                lock (lines) return string.Join('\n', lines);
            }
            async Task Until(string text)
            {
                // Waits about 30 seconds at most (600 times 50 ms) and stops early when the client
                // has exited, since no more lines would come.
                for (int i = 0; i < 600 && !Log().Contains(text, StringComparison.Ordinal) && !process.HasExited; i++) await Task.Delay(50);
                Assert.True(Log().Contains(text, StringComparison.Ordinal), $"waited in vain for \"{text}\":\n{Log()}");
            }

            await Until("map: Tap the map to walk");
            await Task.Delay(500);
            // The view rests at the map's top-left corner: centre (3.94, 9), 68.6 pixels a cell in 540 x 960.
            // Cell (6, 9) is on the path, round a corner from the hero at (3, 12).
            var window = KilnWindow();
            // From the window's middle (270, 480), 446 is 176 pixels right and 34 up: 3.94 + 176 /
            // 68.6 = 6.5 and 9 + 34 / 68.6 = 9.5, the middle of cell (6, 9). A change of window
            // size or zoom needs new numbers.
            Xdotool("mousemove", "--sync", "--window", window, "446", "446");
            Xdotool("mousedown", "1");
            await Task.Delay(150);
            Xdotool("mouseup", "1");
            await Until("map: Walking to (6, 9)");
            await Until("map: stopped at (6.0, 9.0)");
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
            await process.WaitForExitAsync(timeout.Token);
            Assert.True(process.ExitCode == 0, "the client failed:\n" + Log());
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }

        // The hero's red tunic is in the picture the camera shows after the walk.
        var image = ImageResult.FromMemory(await File.ReadAllBytesAsync(shot), ColorComponents.RedGreenBlueAlpha);
        int red = 0;
        // Four bytes a pixel, in the order red, green, blue, alpha. A pixel counts when red is
        // strong and both others are weak, so white or orange with green at 90 or more is left
        // out.
        for (int i = 0; i < image.Data.Length; i += 4)
            if (image.Data[i] > 180 && image.Data[i + 1] < 90 && image.Data[i + 2] < 90) red++;
        Assert.True(red > 200, $"expected the hero's tunic in the screenshot, found {red} red pixels");
    }
}
