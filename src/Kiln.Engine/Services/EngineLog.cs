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
    private static readonly RepeatCounter Repeats = new();
    private static readonly List<string> DueSummaries = new();

    /// <summary>Raised for every line, on the thread that logged it (tests and the on-screen console listen).</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>When false, nothing is written to the console (the file and listeners still get the lines).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static string? FilePath { get; private set; }

    /// <summary>When true, <see cref="LogLevel.Debug"/> lines are written too (.NET stacks of script errors, helper frames).</summary>
    public static bool DebugEnabled { get; set; }

    /// <summary>Describes the exceptions the engine does not know (the shell installs its script-error form); null: none.</summary>
    public static IExceptionDescriber? Describer { get; set; }

    /// <summary>Errors logged through <see cref="Exception"/> since the last <see cref="ResetRepeats"/>, repeats included.</summary>
    public static long ExceptionCount
    {
        get
        {
            lock (Gate) return Repeats.Total;
        }
    }

    /// <summary>Forgets the counted errors (a new run in the same process).</summary>
    public static void ResetRepeats()
    {
        lock (Gate) Repeats.Reset();
    }

    /// <summary>The most a log file takes by default: lines that come from outside (a server's messages) must not
    /// fill the disk.</summary>
    public const long DefaultMaxFileBytes = 64L << 20;

    /// <summary>Appends the log to this file from now on (the file is started anew at each run). Once it holds
    /// <paramref name="maxBytes"/>, one line says so and later lines go to the console and the listeners only.</summary>
    public static void OpenFile(string path, long maxBytes = DefaultMaxFileBytes)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = path;
            _fileBytes = 0;
            _maxFileBytes = maxBytes;
        }
    }

    private static long _fileBytes;
    private static long _maxFileBytes;

    public static void CloseFile()
    {
        FlushRepeats();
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

    public static void Debug(string message)
    {
        if (DebugEnabled) Write(LogLevel.Debug, message);
    }

    /// <summary>
    /// Logs an exception raised in <paramref name="where"/>: a script error in the author's form of the
    /// <see cref="Describer"/> (its .NET frames at debug level), anything else with its whole text. The
    /// same text coming again is counted rather than written, and summed up later ("... repeated N times").
    /// </summary>
    public static void Exception(Exception ex, string where)
    {
        ArgumentNullException.ThrowIfNull(ex);
        string text;
        string detail = "";
        if (Describer is { } d && d.TryDescribe(ex, where, out var described, out var debugDetail))
        {
            text = described;
            detail = debugDetail;
        }
        else
        {
            text = $"Exception in {where}: {ex}";
        }
        bool first;
        lock (Gate)
        {
            first = Repeats.Admit(text, Environment.TickCount64, DueSummaries);
        }
        WriteDueSummaries();
        if (!first) return;
        Write(LogLevel.Error, text);
        if (detail.Length > 0) Debug(detail);
    }

    /// <summary>Writes the "... repeated N times" lines of errors counted since they were last written.</summary>
    public static void FlushRepeats()
    {
        lock (Gate) Repeats.Flush(Environment.TickCount64, DueSummaries);
        WriteDueSummaries();
    }

    private static void WriteDueSummaries()
    {
        string[] lines;
        lock (Gate)
        {
            if (DueSummaries.Count == 0) return;
            lines = DueSummaries.ToArray();
            DueSummaries.Clear();
        }
        foreach (var line in lines) Write(LogLevel.Error, line);
    }

    /// <summary>Writes one line. Never throws: a file that cannot take the line (a full disk) is closed
    /// with one console line saying so and the log goes on without it; a console or a listener that
    /// fails is skipped.</summary>
    public static void Write(LogLevel level, string message)
    {
        message ??= "";
        string tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", LogLevel.Debug => "DEBUG", _ => "INFO " };
        string line = $"{DateTime.Now:HH:mm:ss.fff} {tag} {message}";
        lock (Gate)
        {
            if (ConsoleEnabled) WriteConsole(level == LogLevel.Error, line);
            if (_file is not null)
            {
                try
                {
                    long bytes = Encoding.UTF8.GetByteCount(line) + 1;
                    if (_fileBytes + bytes > _maxFileBytes)
                    {
                        var path = FilePath;
                        _file.WriteLine($"{DateTime.Now:HH:mm:ss.fff} WARN  The log file reached its limit of {_maxFileBytes} bytes; later lines go to the console only.");
                        _file.Dispose();
                        _file = null;
                        WriteConsole(true, $"{DateTime.Now:HH:mm:ss.fff} WARN  The log file '{path}' reached its limit of {_maxFileBytes} bytes; later lines go to the console only.");
                    }
                    else
                    {
                        _file.WriteLine(line);
                        _fileBytes += bytes;
                    }
                }
                catch (Exception ex)
                {
                    StopFile(ex);
                }
            }
        }
        var listeners = MessageLogged;
        if (listeners is null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<LogLevel, string>)listener)(level, message);
            }
            catch (Exception ex)
            {
                lock (Gate) WriteConsole(true, $"{DateTime.Now:HH:mm:ss.fff} ERROR A log listener failed and missed a line: {ex.Message}");
            }
        }
    }

    // Called under the gate. The file is dropped before anything else so that nothing here writes to it again.
    private static void StopFile(Exception ex)
    {
        var file = _file;
        var path = FilePath;
        _file = null;
        FilePath = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception)
        {
            // The buffered rest cannot be written either; the file is given up as it stands.
        }
        WriteConsole(true, $"{DateTime.Now:HH:mm:ss.fff} ERROR The log file '{path}' is no longer written: {ex.Message}");
    }

    private static void WriteConsole(bool error, string line)
    {
        try
        {
            if (error) Console.Error.WriteLine(line);
            else Console.Out.WriteLine(line);
        }
        catch (Exception)
        {
            // A closed or full console has nowhere to report to.
        }
    }
}
