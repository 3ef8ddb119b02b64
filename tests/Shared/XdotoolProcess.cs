using System.Diagnostics;

namespace Kiln.Tests.Shared;

/// <summary>Runs xdotool, which sends real pointer input to a window through the X server, for the window tests.</summary>
public static class XdotoolProcess
{
    /// <summary>Runs xdotool with <paramref name="args"/> and fails the test when it fails or does not finish within a
    /// minute ("search --sync" waits for ever for a window that never comes); its standard output.</summary>
    public static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish within 60 s");
        }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {output.Result}{errors.Result}");
        return output.Result;
    }

    /// <summary>The X window id of the client's window (titled "Kiln"), waiting until it is there.</summary>
    public static string KilnWindow()
    {
        var ids = Xdotool("search", "--sync", "--name", "^Kiln$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(ids.Length > 0, "xdotool found no window titled 'Kiln'");
        return ids[0].Trim();
    }
}
