/*
 * Runs the client as a separate process on a private copy of the game and follows it through its
 * log. StartAsync prepares the temporary folder, starts the process and returns once the expected
 * text is logged; UntilAsync then waits for later texts, and StopAsync ends the client and loads
 * its screenshot. Output handlers fill the shared line list that Seen and Log read, so every
 * access takes its lock. DisposeAsync comes last and removes the process, if it still runs, and
 * the folder.
 */
using System.Diagnostics;
using System.Globalization;
using Picture = Kiln.Engine.Raylib.Tests.Support.Picture;

namespace Kiln.Client.Tests.Support;

/// <summary>
/// The real client (Kiln.Client.dll beside the tests) in its own window on a copy of the sample game, with
/// the intro seen, the sound off and the language given, opening the menu screen AUTOSCREEN names. It is
/// stopped with a terminate signal, on which it saves its last frame to the screenshot asked for.
/// </summary>
public sealed class SampleGameRun : IAsyncDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kiln-sample-run-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _lines = new();
    private readonly Process _process;
    private readonly string _screenshot;

    private SampleGameRun(string language, string screen, string screenshotName)
    {
        var game = Path.Combine(_dir, "game");
        var source = Path.Combine(RepositoryRoot(), "game");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(source, file);
            // Skips a file if any part of its relative path starts with a dot, so both
            // ".cache/a.txt" and "logic/.hidden" stay out of the copy.
            if (rel.Split(Path.DirectorySeparatorChar).Any(static s => s.StartsWith('.'))) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(game, rel))!);
            File.Copy(file, Path.Combine(game, rel));
        }
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), $$"""{ "LANGUAGE": "{{language}}", "INTRO_SEEN": 1, "MUSIC": 0, "SOUND": 0 }""");
        _screenshot = WindowEnvironment.ScreenshotPath(screenshotName);
        // With any older picture gone, the file's existence in StopAsync proves that this run
        // saved one.
        File.Delete(_screenshot);

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string[] args =
        [
            Path.Combine(AppContext.BaseDirectory, "Kiln.Client.dll"), "--content", game, "--build-dir", Path.Combine(_dir, "build"),
            "--data-dir", data, "--no-dev", "--set", "AUTOSCREEN=" + screen, "--frames", "100000", "--screenshot", _screenshot,
        ];
        foreach (var a in args) psi.ArgumentList.Add(a);
        _process = new Process { StartInfo = psi };
        // A null Data marks the end of the stream and is not a line.
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_lines) _lines.Add(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_lines) _lines.Add(e.Data); };
    }

    /// <summary>Starts the client and waits (up to a minute) until its log has <paramref name="shown"/>.</summary>
    public static async Task<SampleGameRun> StartAsync(string language, string screen, string shown, string screenshotName)
    {
        var run = new SampleGameRun(language, screen, screenshotName);
        run._process.Start();
        run._process.BeginOutputReadLine();
        run._process.BeginErrorReadLine();
        await run.UntilAsync(shown);
        // This looks once and does not wait, so the client must log its language before the text
        // in shown.
        Assert.True(run.Seen("Current Language: " + language), $"the client did not start in {language}:\n{run.Log()}");
        return run;
    }

    public string Log()
    {
        lock (_lines) return string.Join('\n', _lines);
    }

    public bool Seen(string text)
    {
        lock (_lines) return _lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    public async Task UntilAsync(string text)
    {
        // 1200 polls of 50 ms make the minute; an exited client ends the wait early, since it will
        // log nothing more of use.
        for (int i = 0; i < 1200 && !Seen(text) && !_process.HasExited; i++) await Task.Delay(50);
        Assert.True(Seen(text), $"waited in vain for '{text}':\n{Log()}");
    }

    /// <summary>Ends the run with a terminate signal and reads the frame the client saved.</summary>
    public async Task<Picture> StopAsync()
    {
        // Process.Kill would end the client at once, with no chance to save its frame, hence the
        // separate kill command with TERM.
        using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(CultureInfo.InvariantCulture)]))
            await kill.WaitForExitAsync();
        // A client that has not exited after 20 seconds makes the wait throw an
        // OperationCanceledException, which fails the test.
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        await _process.WaitForExitAsync(wait.Token);
        Assert.True(File.Exists(_screenshot), $"the client saved no screenshot:\n{Log()}");
        return Picture.Load(_screenshot);
    }

    /// <summary>
    /// After StopAsync the process has already exited and only the clean-up is left; if a test
    /// fails before that, the client and its children are killed here.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        // The folder is deleted only after the exit, because a running client could still be
        // writing to it.
        await _process.WaitForExitAsync();
        _process.Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Climbs from the test's output folder to the nearest parent holding Kiln.slnx, so the depth
    /// of the build folder does not matter.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kiln.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("No repository root above " + AppContext.BaseDirectory);
    }
}
