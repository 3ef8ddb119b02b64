using Kiln.Engine.Services;

namespace Kiln.Shell.Platform;

/// <summary>
/// Where the web view's Chromium is: the executable named by the environment variable
/// <see cref="ExecutableVariable"/>, else the first of "chromium", "chromium-browser",
/// "google-chrome" on PATH. It is never downloaded. Profiles go under the data directory.
/// </summary>
public sealed class ChromiumSettings
{
    /// <summary>Environment variable naming the Chromium executable.</summary>
    public const string ExecutableVariable = "KILN_CHROMIUM";

    /// <summary>Flags that keep Chromium from calling out to the network on its own and from asking first-run questions.</summary>
    public static readonly string[] QuietFlags =
    [
        "--disable-gpu", "--disable-quic", "--no-first-run", "--no-default-browser-check", "--disable-background-networking",
        "--disable-component-update", "--disable-sync", "--disable-extensions", "--disable-features=Translate,MediaRouter",
    ];

    private static readonly string[] Names = ["chromium", "chromium-browser", "google-chrome"];
    private static bool _missingLogged;

    public required string Executable { get; init; }

    public required string ProfileRoot { get; init; }

    /// <summary>How long a start may take before it counts as failed.</summary>
    public TimeSpan LaunchTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>The settings of this machine, or null (with one log line naming the package) when there is no Chromium.</summary>
    public static ChromiumSettings? Find()
    {
        var exe = FindExecutable();
        if (exe is null)
        {
            if (!_missingLogged)
            {
                _missingLogged = true;
                EngineLog.Warning($"No web view: Chromium was not found on PATH (install the Debian package chromium, or set {ExecutableVariable}); pages open in the system browser.");
            }
            return null;
        }
        return new ChromiumSettings { Executable = exe, ProfileRoot = Path.Combine(Application.PersistentDataPath, "webview") };
    }

    /// <summary>The Chromium executable, or null.</summary>
    public static string? FindExecutable()
    {
        var set = Environment.GetEnvironmentVariable(ExecutableVariable);
        if (!string.IsNullOrWhiteSpace(set)) return File.Exists(set) ? Path.GetFullPath(set) : null;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var name in Names)
        {
            foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    /// <summary>True when the process runs as root, where Chromium refuses to start without "--no-sandbox".</summary>
    public static bool RunningAsRoot() => OperatingSystem.IsLinux() && geteuid() == 0;

    [System.Runtime.InteropServices.DllImport("libc.so.6")]
    private static extern uint geteuid();
}
