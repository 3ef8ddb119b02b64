using StbImageSharp;
using static Kiln.Tests.Shared.XdotoolProcess;

namespace Kiln.EndToEnd.Tests;

/// <summary>The sample game's title menu answers a click as automation and quick taps send it: the press and the
/// release back to back, so that the window reads both in one go.</summary>
public sealed class MenuClickWindowTests
{
    [WindowClientTests.WindowFact]
    [Trait("Category", "Window")]
    public async Task A_click_sent_in_one_go_on_a_menu_entry_opens_its_screen_once()
    {
        if (!File.Exists("/usr/bin/xdotool")) return;
        await using var content = await SampleContent.CreateAsync();
        var shot = Path.Combine(SampleContent.RepositoryRoot, "TestResults", "e2e-menu-click.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        File.Delete(shot);
        await using var client = BagWindowTests.ClientRun.Start(content.ClientArgs("--frames", "100000", "--screenshot", shot));

        await client.Until(l => l.EndsWith("title screen shown", StringComparison.Ordinal), "the title screen");
        var (x, y) = BagWindowTests.MenuButton("logic.screens.about");
        Xdotool("mousemove", "--sync", "--window", client.Window, BagWindowTests.Px(x), BagWindowTests.Px(y));
        Xdotool("click", "1");
        await client.Until(l => l.Contains("about: ", StringComparison.Ordinal), "the About screen");
        await Task.Delay(500);

        Assert.Equal(0, await client.Stop());
        Assert.Single(client.Lines(l => l.Contains("about: ", StringComparison.Ordinal)));
        var image = ImageResult.FromMemory(await File.ReadAllBytesAsync(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // The About panel: dark blue (#1E2840, the scene faintly through it) from 40, 300 to 500, 660 in window
        // pixels, with its orange Back button at the bottom.
        int panel = 0, orange = 0;
        for (int py = 300; py < 660; py++)
        {
            for (int px = 40; px < 500; px++)
            {
                int i = (py * image.Width + px) * 4;
                byte r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                if (Math.Abs(r - 30) <= 10 && Math.Abs(g - 40) <= 10 && Math.Abs(b - 64) <= 10) panel++;
                if (py >= 595 && r > 200 && g > 100 && g < 220 && b < 170) orange++;
            }
        }
        Assert.True(panel > 460 * 360 * 3 / 4, $"expected the About panel, found {panel} of its pixels");
        Assert.True(orange > 5000, $"expected the Back button, found {orange} orange pixels");
    }
}
