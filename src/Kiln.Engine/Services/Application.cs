using Kiln.Engine.Core;

namespace Kiln.Engine.Services;

/// <summary>Facts and switches of the running application, as the shell and scripts use them.</summary>
public static class Application
{
    private static int _targetFrameRate = 60;

    /// <summary>The application identifier (reverse-domain form).</summary>
    public static string Identifier => World.Current.Options.ApplicationIdentifier;

    /// <summary>Frames per second the loop aims at; the backend paces the frames.</summary>
    public static int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            if (World.HasCurrent) World.Current.Backend.Window.SetTargetFrameRate(value);
        }
    }

    /// <summary>Screen sleep time-out in seconds; -1 means never (the desktop ignores it but keeps the value).</summary>
    public static int SleepTimeout { get; set; } = -2;

    public static bool IsPaused => World.Current.IsPaused;

    /// <summary>The writable data directory, per user (XDG data home on Linux, local application data on
    /// Windows, Application Support on macOS), unless the world's options override it. Created on first read.</summary>
    public static string PersistentDataPath
    {
        get
        {
            var dir = World.HasCurrent ? World.Current.Options.DataDirectory : null;
            dir ??= DefaultDataDirectory();
            Directory.CreateDirectory(dir);
            return dir.TrimEnd('/', '\\');
        }
    }

    /// <summary>The folder of packaged assets shipped with the program (read-only).</summary>
    public static string PackagedAssetsPath =>
        (World.HasCurrent ? World.Current.Options.PackagedDirectory : null)?.TrimEnd('/', '\\')
        ?? Path.Combine(AppContext.BaseDirectory, "packaged");

    /// <summary>The folder of built-in resources shipped with the program.</summary>
    public static string BuiltinPath =>
        (World.HasCurrent ? World.Current.Options.BuiltinDirectory : null)?.TrimEnd('/', '\\')
        ?? Path.Combine(AppContext.BaseDirectory, "builtin");

    /// <summary>True when the process is a 64-bit one.</summary>
    public static bool Is64BitProcess => Environment.Is64BitProcess;

    public static void Quit() => World.Current.Quit();

    /// <summary>The platform's per-user data folder for this product.</summary>
    public static string DefaultDataDirectory()
    {
        string baseDir;
        if (OperatingSystem.IsWindows())
        {
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        else if (OperatingSystem.IsMacOS())
        {
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(baseDir, "Kiln", World.HasCurrent ? World.Current.Options.ApplicationIdentifier : "com.kiln.game");
    }
}
