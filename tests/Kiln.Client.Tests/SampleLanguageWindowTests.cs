using System.Diagnostics;
using Kiln.Client.Tests.Support;
using Xunit.Abstractions;
using Picture = Kiln.Engine.Raylib.Tests.Support.Picture;
using WindowFactAttribute = Kiln.Engine.Raylib.Tests.Support.WindowFactAttribute;

namespace Kiln.Client.Tests;

/// <summary>
/// The sample game in the real client and window, started in Thai: the texts of a screen are drawn.
/// The Thai face is about 1.6 em tall, and a text whose rectangle is lower than one of its lines draws
/// nothing at all, so screens once showed only their buttons in Thai.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class SampleLanguageWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kiln-sample-lang-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public SampleLanguageWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public async Task The_bag_screen_in_Thai_draws_its_title_info_rows_and_slot_labels()
    {
        var shot = await ScreenAsync("th", "Bag", "bag: shown");
        _output.WriteLine("screenshot " + shot.Path);
        // Window pixels (540 x 960) of each text, from the screen's layout.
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
            int ink = Ink(shot, x, y, w, h);
            _output.WriteLine($"{what}: {ink} light pixels");
            Assert.True(ink >= 15, $"{what} is not drawn in Thai ({ink} light pixels in {w} x {h} at {x}, {y}); screenshot {shot.Path}");
        }
    }

    /// <summary>Light pixels (text on the screen's dark panels) in a window rectangle.</summary>
    private static int Ink(Picture shot, int x, int y, int w, int h)
    {
        int n = 0;
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                var c = shot[i, j];
                if (0.3 * c.R + 0.59 * c.G + 0.11 * c.B > 120) n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Runs the client on a copy of the sample game in the language, with the intro seen and the sound
    /// off, opens the menu screen <paramref name="screen"/> and, once the log has <paramref name="shown"/>
    /// and a second has passed, stops it with a terminate signal: the client saves its last frame.
    /// </summary>
    private async Task<Picture> ScreenAsync(string language, string screen, string shown)
    {
        var game = Path.Combine(_dir, "game");
        var source = Path.Combine(RepositoryRoot(), "game");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(source, file);
            if (rel.Split(Path.DirectorySeparatorChar).Any(static s => s.StartsWith('.'))) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(game, rel))!);
            File.Copy(file, Path.Combine(game, rel));
        }
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), $$"""{ "LANGUAGE": "{{language}}", "INTRO_SEEN": 1, "MUSIC": 0, "SOUND": 0 }""");
        var png = WindowEnvironment.ScreenshotPath($"sample-{language}-{screen.ToLowerInvariant()}");
        File.Delete(png);

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string[] args =
        [
            Path.Combine(AppContext.BaseDirectory, "Kiln.Client.dll"), "--content", game, "--build-dir", Path.Combine(_dir, "build"),
            "--data-dir", data, "--no-dev", "--set", "AUTOSCREEN=" + screen, "--frames", "100000", "--screenshot", png,
        ];
        foreach (var a in args) psi.ArgumentList.Add(a);
        var lines = new List<string>();
        using var process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        string Log()
        {
            lock (lines) return string.Join('\n', lines);
        }
        bool Seen(string text)
        {
            lock (lines) return lines.Any(l => l.Contains(text, StringComparison.Ordinal));
        }
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            for (int i = 0; i < 1200 && !Seen(shown) && !process.HasExited; i++) await Task.Delay(50);
            Assert.True(Seen(shown), $"the client did not show {screen}:\n{Log()}");
            Assert.True(Seen("Current Language: " + language), $"the client did not start in {language}:\n{Log()}");
            await Task.Delay(1000);
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                await kill.WaitForExitAsync();
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            await process.WaitForExitAsync(wait.Token);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        Assert.True(File.Exists(png), $"the client saved no screenshot:\n{Log()}");
        return Picture.Load(png);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kiln.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("No repository root above " + AppContext.BaseDirectory);
    }
}
