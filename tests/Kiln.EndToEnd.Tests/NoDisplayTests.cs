/*
 * Takes DISPLAY away from this process, runs the client without --headless on a minimal packaged
 * folder, and checks the exit code and what was written to the error stream.
 */
using Kiln.Client;

namespace Kiln.EndToEnd.Tests;

public sealed class NoDisplayTests
{
    [Fact]
    public void Without_a_display_the_windowed_run_says_in_one_line_to_add_headless_and_exits_1()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kiln-nodisplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{ "AppID": "com.kiln.test", "KEY": "k" }""");
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        using var error = new StringWriter();
        var oldError = Console.Error;
        // The variable and Console.Error belong to the whole process, so both are saved first and
        // put back in the finally block, where other tests can rely on them again.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Console.SetError(error);
        int rc;
        try
        {
            rc = ClientApp.Run(ClientOptions.Parse(["--packaged", dir, "--config", "http://127.0.0.1:9", "--data-dir", Path.Combine(dir, "data"), "--frames", "5"]));
        }
        finally
        {
            Console.SetError(oldError);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Directory.Delete(dir, recursive: true);
        }
        Assert.True(rc == 1, "rc " + rc + ": " + error);
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains("--headless", StringComparison.Ordinal));
        // A line starting with "at " would be a stack trace, which the user must not see here.
        Assert.DoesNotContain(lines, l => l.Contains("Unhandled", StringComparison.Ordinal) || l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }
}
