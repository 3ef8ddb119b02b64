using System.Diagnostics;
using System.Globalization;

namespace Kiln.Engine.Raylib.Tests.Support;

/// <summary>Sends real input to the test window through the X server, as a user's devices would.</summary>
public static class Xdotool
{
    private static string? _windowId;

    public static void Run(params string[] args)
    {
        var (code, output, errors) = Execute(args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed with {code}: {errors}{output}");
    }

    /// <summary>Moves the pointer to a position inside the test window, in window pixels.</summary>
    public static void MoveTo(int x, int y) =>
        Run("mousemove", "--window", WindowId(), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>The X window id of the test window, as xdotool's --window takes it.</summary>
    public static string WindowId()
    {
        if (_windowId is not null) return _windowId;
        var (code, output, errors) = Execute("search", "--name", "^" + WindowFixture.Title + "$");
        Assert.True(code == 0 && output.Length > 0, $"xdotool found no window titled '{WindowFixture.Title}': {errors}");
        return _windowId = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
    }

    private static (int Code, string Output, string Errors) Execute(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output.GetAwaiter().GetResult(), errors);
    }
}
