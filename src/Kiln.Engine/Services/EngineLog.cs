using System.Text;

namespace Kiln.Engine.Services;

/// <summary>
/// The engine log: information, warning and error lines to the console and, once
/// <see cref="OpenFile"/> was called, to a file. Safe from any thread.
/// </summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    /// <summary>Raised for every line, on the thread that logged it (tests and the on-screen console listen).</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>When false, nothing is written to the console (the file and listeners still get the lines).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static string? FilePath { get; private set; }

    /// <summary>Appends the log to this file from now on (the file is started anew at each run).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with its whole text (stack, and script traceback when it carries one).</summary>
    public static void Exception(Exception ex, string where) => Write(LogLevel.Error, $"Exception in {where}: {ex}");

    public static void Write(LogLevel level, string message)
    {
        message ??= "";
        string tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        string line = $"{DateTime.Now:HH:mm:ss.fff} {tag} {message}";
        lock (Gate)
        {
            if (ConsoleEnabled)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else Console.Out.WriteLine(line);
            }
            _file?.WriteLine(line);
        }
        MessageLogged?.Invoke(level, message);
    }
}
