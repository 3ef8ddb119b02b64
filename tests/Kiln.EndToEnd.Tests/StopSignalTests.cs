using System.Collections.Concurrent;
using System.Diagnostics;

namespace Kiln.EndToEnd.Tests;

/// <summary>A stop request from outside (SIGTERM, as kill, timeout and service managers send) ends a run
/// the way Ctrl+C and a frame limit do: the frame finishes with the screenshot asked for, the servers stop and
/// the log ends on its usual line.</summary>
public sealed class StopSignalTests
{
    [Fact]
    public async Task A_terminate_signal_stops_the_client_cleanly()
    {
        await using var content = await SampleContent.CreateAsync();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kiln.Client.dll"));
        foreach (var a in content.ClientArgs("--headless", "--frames", "100000", "--screenshot", Path.Combine(content.Root, "stop.png"))) start.ArgumentList.Add(a);
        var lines = new ConcurrentQueue<string>();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var until = DateTime.UtcNow.AddSeconds(90);
            while (!lines.Any(l => l.EndsWith("title screen shown", StringComparison.Ordinal)))
            {
                Assert.False(process.HasExited || DateTime.UtcNow > until, "no title screen:\n" + string.Join("\n", lines.TakeLast(40)));
                await Task.Delay(50);
            }
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString()])) await kill.WaitForExitAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await process.WaitForExitAsync(timeout.Token);
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n" + string.Join("\n", lines.TakeLast(20)));
            Assert.Contains(lines, l => l.Contains("Kiln client stopped after ", StringComparison.Ordinal));
            // The stopping frame is the last one, so it takes the screenshot asked for (the headless
            // backend says it has no pixels to save).
            Assert.Contains(lines, l => l.Contains("No screenshot was saved to", StringComparison.Ordinal));
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }
}
