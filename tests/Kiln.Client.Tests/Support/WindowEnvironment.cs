namespace Kiln.Client.Tests.Support;

/// <summary>What the machine running the tests offers (a display for the window) and where screenshots go.</summary>
public static class WindowEnvironment
{
    public const string NoDisplayReason =
        "No display: DISPLAY is not set. Window tests run for real under .ci/run, which starts a virtual display.";

    public static bool HasDisplay { get; } =
        !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Where screenshots are kept for a person to look at: the folder CI names, otherwise
    /// TestResults/screenshots at the top of the repository (ignored by git).</summary>
    public static string ScreenshotFolder { get; } =
        Environment.GetEnvironmentVariable("KILN_TEST_SCREENSHOTS") is { Length: > 0 } folder
            ? folder
            : Path.Combine(RepositoryRoot() ?? AppContext.BaseDirectory, "TestResults", "screenshots");

    public static string ScreenshotPath(string name)
    {
        Directory.CreateDirectory(ScreenshotFolder);
        return Path.Combine(ScreenshotFolder, name + ".png");
    }

    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kiln.slnx"))) return dir.FullName;
        return null;
    }
}
