using System.Diagnostics;
using System.Text.RegularExpressions;
using StbImageSharp;
using static Kiln.Tests.Shared.XdotoolProcess;

namespace Kiln.EndToEnd.Tests;

/// <summary>The bag screen of the sample game in a real window, scrolled with the real pointer.</summary>
public sealed partial class BagWindowTests
{
    private const float Scale = 0.75f; // 540 x 960 pixels for 720 x 1280 layout units

    [WindowClientTests.WindowFact]
    [Trait("Category", "Window")]
    public async Task Real_drags_the_wheel_and_a_jump_to_the_last_row_scroll_the_million_row_list()
    {
        if (!File.Exists("/usr/bin/xdotool")) return;
        await using var content = await SampleContent.CreateAsync();
        var shot = Path.Combine(SampleContent.RepositoryRoot, "TestResults", "e2e-bag.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        File.Delete(shot);
        await using var client = ClientRun.Start(content.ClientArgs("--frames", "2400", "--screenshot", shot));

        await client.Until(l => l.EndsWith("title screen shown", StringComparison.Ordinal), "the title screen");
        var (bx, by) = MenuButton("logic.screens.bag");
        Click(bx, by);
        await client.Until(l => l.EndsWith("bag: shown", StringComparison.Ordinal), "the bag screen");
        await Task.Delay(300);

        // Drag the list up by 450 pixels (600 units, six rows and a quarter) and let go while moving.
        Drag(160, 650, 160, 200, steps: 10);
        int afterDrag = await client.RestingRow(0);
        Assert.True(afterDrag >= 6, $"the drag moved the list to row {afterDrag}");

        // The wheel moves it further down.
        Xdotool("mousemove", "--window", client.Window, "160", "400");
        for (int i = 0; i < 5; i++) Xdotool("click", "5");
        int afterWheel = await client.RestingRow(1);
        Assert.True(afterWheel > afterDrag, $"the wheel moved the list from row {afterDrag} to {afterWheel}");

        // "Last row" jumps to the end: the last rows are bound at once.
        Click(535, 114);
        int atEnd = await client.RestingRow(2);
        // The view (768 units, eight rows) ends on a row boundary 95,999,232 units down, where single-precision
        // positions are 8 units apart: the first visible row reads as either side of that boundary.
        Assert.InRange(atEnd, 999_992, 999_993);

        // And a drag down from there brings earlier rows back.
        Drag(160, 250, 160, 550, steps: 10);
        int back = await client.RestingRow(3);
        Assert.InRange(back, 990_000, 999_990);

        Assert.Equal(0, await client.Exit());
        var image = ImageResult.FromMemory(await File.ReadAllBytesAsync(shot), ColorComponents.RedGreenBlueAlpha);
        // The list's rows (#343A66) fill its view: no blank stretch after the jumps.
        int rowPixels = 0, lines = 0;
        for (int y = (int)(200 * Scale); y < (int)(950 * Scale); y++)
        {
            int inLine = 0;
            for (int x = (int)(40 * Scale); x < (int)(380 * Scale); x++)
            {
                int i = (y * image.Width + x) * 4;
                if (Math.Abs(image.Data[i] - 0x34) < 6 && Math.Abs(image.Data[i + 1] - 0x3A) < 6 && Math.Abs(image.Data[i + 2] - 0x66) < 6) inLine++;
            }
            rowPixels += inLine;
            if (inLine > 40) lines++;
        }
        Assert.True(lines > 400, $"only {lines} pixel lines of the list show a row ({rowPixels} row pixels)");
    }

    [WindowClientTests.WindowFact]
    [Trait("Category", "Window")]
    public async Task A_real_drag_turns_the_shop_page_and_the_lottery_reels_stop_on_their_result()
    {
        if (!File.Exists("/usr/bin/xdotool")) return;
        await using var content = await SampleContent.CreateAsync();
        var shot = Path.Combine(SampleContent.RepositoryRoot, "TestResults", "e2e-lottery.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        File.Delete(shot);
        await using var client = ClientRun.Start(content.ClientArgs("--frames", "1800", "--screenshot", shot));

        await client.Until(l => l.EndsWith("title screen shown", StringComparison.Ordinal), "the title screen");
        var (sx, sy) = MenuButton("logic.screens.shop");
        Click(sx, sy);
        await client.Until(l => l.EndsWith("shop: shown", StringComparison.Ordinal), "the shop");
        await Task.Delay(300);
        // A quick flick to the left, released while moving: the next page, exactly.
        Drag(400, 450, 160, 450, steps: 4);
        await client.Until(l => l.EndsWith("shop: page 2", StringComparison.Ordinal), "the second page");
        await Task.Delay(600);
        Click(360, 114); // Back
        await Task.Delay(800);

        var (lx, ly) = MenuButton("logic.screens.lottery");
        Click(lx, ly);
        await client.Until(l => l.EndsWith("lottery: shown", StringComparison.Ordinal), "the lottery");
        await Task.Delay(300);
        Click(360, 970); // Spin
        await client.Until(l => l.Contains("lottery: stopped on ", StringComparison.Ordinal), "the reels to stop");
        Assert.Equal(0, await client.Exit());
    }

    /// <summary>The window pixel of a title-menu button, from the order of the screens file: three
    /// 214 x 64 cells a row, 12 apart, centred at the top of a 680 x 300 area 24 units above the bottom.</summary>
    internal static (float X, float Y) MenuButton(string module)
    {
        var lines = File.ReadAllLines(Path.Combine(SampleContent.RepositoryRoot, "game", "lua", "logic", "screens.lua"))
            .Where(l => l.Contains("module =", StringComparison.Ordinal)).ToList();
        int index = lines.FindIndex(l => l.Contains('"' + module + '"', StringComparison.Ordinal));
        Assert.True(index >= 0, $"{module} is not in the screens file");
        int columns = Math.Min(3, lines.Count);
        float width = columns * 214 + (columns - 1) * 12;
        float x = 20 + (680 - width) / 2 + (index % 3) * 226 + 107;
        float yUp = 324 - (index / 3) * 76 - 32;
        return (x, 1280 - yUp);
    }

    private static void Click(float unitsX, float unitsY)
    {
        var w = WindowIdOnce();
        Xdotool("mousemove", "--sync", "--window", w, Px(unitsX), Px(unitsY));
        Xdotool("mousedown", "1");
        Thread.Sleep(120);
        Xdotool("mouseup", "1");
    }

    /// <summary>Presses at one window pixel, moves to another in steps of about a frame, releases while moving.</summary>
    private static void Drag(int x0, int y0, int x1, int y1, int steps)
    {
        var w = WindowIdOnce();
        Xdotool("mousemove", "--sync", "--window", w, x0.ToString(), y0.ToString());
        Xdotool("mousedown", "1");
        Thread.Sleep(50);
        for (int i = 1; i <= steps; i++)
        {
            Xdotool("mousemove", "--window", w, (x0 + (x1 - x0) * i / steps).ToString(), (y0 + (y1 - y0) * i / steps).ToString());
            Thread.Sleep(16);
        }
        Xdotool("mouseup", "1");
    }

    internal static string Px(float units) => ((int)MathF.Round(units * Scale)).ToString();

    private static string? _window;

    private static string WindowIdOnce() => _window ??= KilnWindow();

    /// <summary>A client process with its output lines.</summary>
    internal sealed partial class ClientRun : IAsyncDisposable
    {
        private readonly Process _process;
        private readonly List<string> _lines = new();

        private ClientRun(Process process) => _process = process;

        public string Window => WindowIdOnce();

        public static ClientRun Start(string[] args)
        {
            _window = null;
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kiln.Client.dll"));
            foreach (var a in args) psi.ArgumentList.Add(a);
            var run = new ClientRun(new Process { StartInfo = psi });
            run._process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (run._lines) run._lines.Add(e.Data); };
            run._process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (run._lines) run._lines.Add(e.Data); };
            run._process.Start();
            run._process.BeginOutputReadLine();
            run._process.BeginErrorReadLine();
            return run;
        }

        public string Log()
        {
            lock (_lines) return string.Join('\n', _lines);
        }

        public List<string> Lines(Func<string, bool> line)
        {
            lock (_lines) return _lines.Where(line).ToList();
        }

        public async Task Until(Func<string, bool> line, string what)
        {
            bool Seen()
            {
                lock (_lines) return _lines.Any(line);
            }
            for (int i = 0; i < 600 && !Seen() && !_process.HasExited; i++) await Task.Delay(50);
            Assert.True(Seen(), $"waited in vain for {what}:\n{Log()}");
        }

        /// <summary>The row of the <paramref name="n"/>-th (0-based) "list rests at row" line, once it comes.</summary>
        public async Task<int> RestingRow(int n)
        {
            List<int> Rows()
            {
                lock (_lines) return _lines.Select(l => Resting().Match(l)).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value)).ToList();
            }
            for (int i = 0; i < 300 && Rows().Count <= n && !_process.HasExited; i++) await Task.Delay(50);
            var rows = Rows();
            Assert.True(rows.Count > n, $"the list did not come to rest a {n + 1}. time:\n{Log()}");
            return rows[n];
        }

        public async Task<int> Exit()
        {
            // The run ends after its frame count; on a busy machine software drawing makes those frames slow.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(240));
            await _process.WaitForExitAsync(timeout.Token);
            return _process.ExitCode;
        }

        /// <summary>Asks the client to stop as a terminate signal does (its current frame is the last) and waits for it.</summary>
        public async Task<int> Stop()
        {
            using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString()])) await kill.WaitForExitAsync();
            return await Exit();
        }

        [GeneratedRegex(@"bag: list rests at row (\d+)$")]
        private static partial Regex Resting();

        public async ValueTask DisposeAsync()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                await _process.WaitForExitAsync();
            }
            _process.Dispose();
        }
    }
}
