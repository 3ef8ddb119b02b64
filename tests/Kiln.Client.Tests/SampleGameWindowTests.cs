using System.Diagnostics;
using Kiln.Client.Tests.Support;
using Kiln.Engine.Rendering;
using Xunit.Abstractions;
using Picture = Kiln.Engine.Raylib.Tests.Support.Picture;
using WindowFactAttribute = Kiln.Engine.Raylib.Tests.Support.WindowFactAttribute;
using static Kiln.Tests.Shared.XdotoolProcess;

namespace Kiln.Client.Tests;

/// <summary>
/// The sample game in the real client and window (540 x 960), read back from the client's own screenshot:
/// a screen's texts in Thai, and the effects under the real pointer.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class SampleGameWindowTests
{
    private readonly ITestOutputHelper _output;

    public SampleGameWindowTests(ITestOutputHelper output) => _output = output;

    /// <summary>The Thai face is about 1.6 em tall, and a text whose rectangle is lower than one of its lines
    /// draws nothing at all: screens once showed only their buttons in Thai.</summary>
    [WindowFact]
    public async Task The_bag_screen_in_Thai_draws_its_title_info_rows_and_slot_labels()
    {
        await using var run = await SampleGameRun.StartAsync("th", "Bag", "bag: shown", "sample-th-bag");
        await Task.Delay(1000);
        var shot = await run.StopAsync();
        _output.WriteLine("screenshot " + shot.Path);
        // Window pixels of each text, from the screen's layout.
        var texts = new (string What, int X, int Y, int W, int H)[]
        {
            ("the title", 170, 12, 200, 44),
            ("the line under the buttons", 60, 112, 420, 30),
            ("the first row's name", 90, 168, 120, 34),
            ("the first grid cell's number", 330, 193, 30, 18),
            ("the first slot's label", 342, 872, 72, 22),
        };
        foreach (var (what, x, y, w, h) in texts)
        {
            int ink = Count(shot, x, y, w, h, static c => 0.3 * c.R + 0.59 * c.G + 0.11 * c.B > 120);
            _output.WriteLine($"{what}: {ink} light pixels");
            Assert.True(ink >= 15, $"{what} is not drawn in Thai ({ink} light pixels in {w} x {h} at {x}, {y}); screenshot {shot.Path}");
        }
    }

    /// <summary>A drag of the system pointer (xdotool) over the scratch card uncovers the prize under its path
    /// and one over the fog uncovers the island; what the drags did not cross stays covered.</summary>
    [WindowFact]
    public async Task Real_drags_scratch_the_card_and_clear_the_fog_under_their_paths()
    {
        if (!File.Exists("/usr/bin/xdotool")) return;
        await using var run = await SampleGameRun.StartAsync("en", "Effects", "effects shown", "sample-effects-drag");
        await Task.Delay(500);
        var window = KilnWindow();
        // The card is 192 x 96 window pixels at (46, 185), the fog 192 x 192 at (174, 399).
        await DragAsync(window, (60, 205), (225, 205));
        await run.UntilAsync("effects: scratching");
        await DragAsync(window, (185, 430), (355, 430));
        await run.UntilAsync("effects: clearing the fog");
        await Task.Delay(300);
        var shot = await run.StopAsync();
        _output.WriteLine("screenshot " + shot.Path);

        // Foil is grey, the prize under it red and gold; fog is grey, the island blue, sand and green.
        static bool Colourful(Color32 c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 60;
        var areas = new (string What, int X, int Y, bool Uncovered)[]
        {
            ("the card under the drag", 80, 200, true),
            ("the card below the drag", 80, 262, false),
            ("the fog under the drag", 200, 425, true),
            ("the fog below the drag", 200, 540, false),
        };
        foreach (var (what, x, y, uncovered) in areas)
        {
            int colourful = Count(shot, x, y, 130, 10, Colourful);
            _output.WriteLine($"{what}: {colourful} of 1300 pixels in colour");
            if (uncovered) Assert.True(colourful > 650, $"{what} is still covered ({colourful} of 1300 pixels in colour); screenshot {shot.Path}");
            else Assert.True(colourful < 260, $"{what} was uncovered ({colourful} of 1300 pixels in colour); screenshot {shot.Path}");
        }
    }

    /// <summary>A real click on "Show me" darkens the screen but for the button.</summary>
    [WindowFact]
    public async Task A_real_click_on_show_me_puts_the_spotlight_on_that_button()
    {
        if (!File.Exists("/usr/bin/xdotool")) return;
        await using var run = await SampleGameRun.StartAsync("en", "Effects", "effects shown", "sample-effects-spotlight");
        await Task.Delay(500);
        var window = KilnWindow();
        Xdotool("mousemove", "--sync", "--window", window, "138", "885");
        Xdotool("click", "1");
        await run.UntilAsync("effects: spotlight");
        await Task.Delay(500);
        var shot = await run.StopAsync();
        _output.WriteLine("screenshot " + shot.Path);
        // "Show me" (centre 138, 885) keeps its orange; Back beside it (centre 400, 885) is darkened.
        var lit = shot[100, 885];
        var dark = shot[440, 885];
        _output.WriteLine($"spotlight: Show me {lit.R},{lit.G},{lit.B}; Back {dark.R},{dark.G},{dark.B}");
        Assert.True(lit.R > 200 && lit.G > 100, $"the spotlit button is not lit ({lit.R}, {lit.G}, {lit.B}); screenshot {shot.Path}");
        Assert.True(dark.R < 110, $"the screen beside the spotlight is not darkened ({dark.R}, {dark.G}, {dark.B}); screenshot {shot.Path}");
    }

    private static int Count(Picture shot, int x, int y, int w, int h, Func<Color32, bool> test)
    {
        int n = 0;
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
                if (test(shot[i, j])) n++;
        }
        return n;
    }

    /// <summary>Presses the left button at <paramref name="from"/>, moves to <paramref name="to"/> in 16 steps
    /// a frame or two apart, and releases it (window coordinates).</summary>
    private static async Task DragAsync(string window, (int X, int Y) from, (int X, int Y) to)
    {
        static string S(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Xdotool("mousemove", "--sync", "--window", window, S(from.X), S(from.Y));
        Xdotool("mousedown", "1");
        await Task.Delay(60);
        for (int k = 1; k <= 16; k++)
        {
            Xdotool("mousemove", "--window", window, S(from.X + (to.X - from.X) * k / 16), S(from.Y + (to.Y - from.Y) * k / 16));
            await Task.Delay(25);
        }
        await Task.Delay(60);
        Xdotool("mouseup", "1");
    }
}
