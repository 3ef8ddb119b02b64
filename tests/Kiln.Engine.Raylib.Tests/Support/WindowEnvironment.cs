namespace Kiln.Engine.Raylib.Tests.Support;

/// <summary>What the machine running the tests offers: a display for the window, xdotool for input.</summary>
public static class WindowEnvironment
{
    public const string NoDisplayReason =
        "No display: DISPLAY is not set. Window tests run for real under .ci/run, which starts a virtual display.";

    public const string NoXdotoolReason =
        "xdotool is not installed, so no input can be sent to the window. .ci/run installs it.";

    public static bool HasDisplay { get; } =
        !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool HasXdotool { get; } = HasDisplay && FindOnPath("xdotool") is not null;

    /// <summary>Where screenshots go; they are kept after the run so that a person can look at them.</summary>
    public static string ScreenshotFolder { get; } =
        Environment.GetEnvironmentVariable("KILN_TEST_SCREENSHOTS") is { Length: > 0 } folder
            ? folder
            : Path.Combine(AppContext.BaseDirectory, "screenshots");

    public static string ScreenshotPath(string name) => Path.Combine(ScreenshotFolder, name + ".png");

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);
}
