using System.Diagnostics;
using Kiln.ContentBuilder;
using Kiln.Engine.Core;
using Kiln.Engine.Services;
using Kiln.Shell.App;
using Kiln.Shell.Scene;
using Kiln.Shell.Script;

namespace Kiln.Client;

/// <summary>
/// The development mode's live reload: watches the content folder, rebuilds what changed in the
/// background (the embedded content server serves the new files at once) and then restarts the
/// scripts through the game's own restart, so the version check fetches the changed bundles only and
/// "main.lua" runs again, without restarting the process. A build that fails shows its problems on
/// the script-error screen; the next save tries again. <see cref="Poll"/> runs once a frame on the
/// main thread; the watcher's events and the build run on other threads.
/// </summary>
public sealed class DevReload : IDisposable
{
    /// <summary>Quiet time after the last change before a build starts: an editor's save is several events.</summary>
    private const long SettleMs = 30;

    private readonly ContentBuildOptions _build;
    private readonly string _outputPrefix;
    private readonly FileSystemWatcher _watcher;
    private readonly object _gate = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _lastEventMs = -1;
    private long _firstEventMs = -1;
    private string _firstChange = "";
    private Task<BuildOutcome>? _running;
    private long _savedAtMs = -1;
    private string _savedFile = "";
    private RestartState _restart;
    private bool _showingBuildError;

    private enum RestartState { None, Wanted, Issued, Running }

    private sealed record BuildOutcome(ContentBuildResult? Result, ContentBuildException? Error, double Milliseconds);

    private readonly ScriptErrorDescriber? _scriptErrors;
    private readonly ScriptErrorNotice _notice;

    /// <summary>Watches <paramref name="build"/>'s content folder; the script errors that
    /// <paramref name="scriptErrors"/> describes while the game runs show on a notice in the window.</summary>
    public DevReload(ContentBuildOptions build, ScriptErrorDescriber? scriptErrors = null)
    {
        _build = build ?? throw new ArgumentNullException(nameof(build));
        _scriptErrors = scriptErrors;
        _outputPrefix = Path.TrimEndingDirectorySeparator(Path.GetFullPath(build.OutputDirectory)) + Path.DirectorySeparatorChar;
        // The start-up build listed every file it wrote; a reload says what it did in one line.
        _build.Log = null;
        // A reload is served from the server tree; the packaged tree (what a first run unpacks) waits for
        // the next start, whose stamp check sees that it was left out.
        _build.SkipPackaged = true;
        _watcher = new FileSystemWatcher(build.ContentDirectory)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
            InternalBufferSize = 64 * 1024,
        };
        _watcher.Changed += OnChange;
        _watcher.Created += OnChange;
        _watcher.Deleted += OnChange;
        _watcher.Renamed += OnChange;
        _watcher.Error += (_, e) =>
        {
            EngineLog.Warning("Live reload: the folder watcher lost events (" + e.GetException().Message + "); rebuilding to be sure.");
            Mark("(watcher overflow)");
        };
        _watcher.EnableRaisingEvents = true;
        _notice = ScriptErrorNotice.Install();
        if (_scriptErrors is not null) _scriptErrors.Described += _notice.Report;
        EngineLog.MessageLogged += OnLogged;
        ScriptErrorView.Hint = "Fix the script and save: the game restarts by itself.";
        EngineLog.Info($"Live reload: watching '{build.ContentDirectory}'; a save rebuilds the content and restarts the scripts.");
    }

    /// <summary>Builds started by a change so far (for tests).</summary>
    public int Builds { get; private set; }

    /// <summary>Reloads finished so far: the new scripts were started (for tests).</summary>
    public int Reloads { get; private set; }

    private void OnChange(object sender, FileSystemEventArgs e)
    {
        // The build's own output, when it lies inside the content folder, is no change of the content.
        if (e.FullPath.StartsWith(_outputPrefix, StringComparison.Ordinal)) return;
        var rel = Path.GetRelativePath(_build.ContentDirectory, e.FullPath).Replace('\\', '/');
        // Dot-files and dot-folders are editors' and tools' own (swap files, .git); the builder ignores them too.
        if (rel.Split('/').Any(static s => s.StartsWith('.'))) return;
        Mark(rel);
    }

    private void Mark(string rel)
    {
        lock (_gate)
        {
            long now = _clock.ElapsedMilliseconds;
            if (_firstEventMs < 0) _firstEventMs = now;
            // The last event names the file: an editor that saves through a temporary file renames it last.
            _firstChange = rel;
            _lastEventMs = now;
        }
    }

    /// <summary>Once a frame, on the main thread: starts a build once the folder is quiet, takes a finished one, and restarts the scripts when it changed what is served.</summary>
    public void Poll()
    {
        if (_running is { } task)
        {
            if (!task.IsCompleted) return;
            _running = null;
            Finish(task.IsFaulted ? new BuildOutcome(null, new ContentBuildException(task.Exception!.GetBaseException().Message), 0) : task.Result);
        }
        else
        {
            StartBuildWhenQuiet();
        }
        AdvanceRestart();
    }

    private void StartBuildWhenQuiet()
    {
        long first;
        string file;
        lock (_gate)
        {
            if (_lastEventMs < 0 || _clock.ElapsedMilliseconds - _lastEventMs < SettleMs) return;
            first = _firstEventMs;
            file = _firstChange;
            _lastEventMs = _firstEventMs = -1;
        }
        if (_savedAtMs < 0)
        {
            _savedAtMs = first;
            _savedFile = file;
        }
        Builds++;
        var build = _build;
        _running = Task.Run(() =>
        {
            var clock = Stopwatch.StartNew();
            try
            {
                if (BuildStamp.IsUpToDate(build, out _)) return new BuildOutcome(null, null, clock.Elapsed.TotalMilliseconds);
                return new BuildOutcome(ContentBuild.Run(build), null, clock.Elapsed.TotalMilliseconds);
            }
            catch (ContentBuildException ex)
            {
                return new BuildOutcome(null, ex, clock.Elapsed.TotalMilliseconds);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A file that vanished mid-save: the next event builds again.
                return new BuildOutcome(null, new ContentBuildException(ex.Message), clock.Elapsed.TotalMilliseconds);
            }
        });
    }

    private void Finish(BuildOutcome outcome)
    {
        var layers = AppFacade.Instance.GetManager<LayerManager>();
        if (outcome.Error is { } error)
        {
            EngineLog.Error($"Live reload: the content build failed ({outcome.Milliseconds:F0} ms):");
            foreach (var p in error.Problems) EngineLog.Error("  " + p);
            ScriptErrorView.Show(layers, "Content build failed:\n" + string.Join("\n", error.Problems));
            _showingBuildError = true;
            _savedAtMs = -1;
            return;
        }
        // A good build after a failed one restarts even when it served nothing new (a save back to the
        // last good text): the restart takes the build's problems off the screen and shows the game as it is.
        bool afterFailure = _showingBuildError;
        _showingBuildError = false;
        var served = outcome.Result?.Written.Concat(outcome.Result.Removed).Where(static f => f.StartsWith("server/", StringComparison.Ordinal)).ToList() ?? [];
        if (served.Count == 0 && !afterFailure)
        {
            EngineLog.Info($"Live reload: {_savedFile} changed nothing that is served ({outcome.Milliseconds:F0} ms).");
            _savedAtMs = -1;
            return;
        }
        EngineLog.Info($"Live reload: rebuilt in {outcome.Milliseconds:F0} ms after {_savedFile} changed ({served.Count} served files); restarting the scripts.");
        _restart = RestartState.Wanted;
    }

    private void AdvanceRestart()
    {
        if (_restart == RestartState.None) return;
        var game = AppFacade.Instance.GetManager<GameManager>();
        if (game is null) return;
        switch (_restart)
        {
            case RestartState.Wanted:
                // Only a game that finished starting restarts; one still starting picks the new files up by itself.
                if (!game.IsUpdateComplete || game.mIsRestart) return;
                _restart = RestartState.Issued;
                _notice.Clear();
                game.ExitGame();
                break;
            case RestartState.Issued:
                if (!game.IsUpdateComplete) _restart = RestartState.Running;
                break;
            case RestartState.Running:
                if (!game.IsUpdateComplete) return;
                _restart = RestartState.None;
                Reloads++;
                if (_savedAtMs >= 0)
                    EngineLog.Info($"Live reload: the new scripts run {_clock.ElapsedMilliseconds - _savedAtMs} ms after the save of {_savedFile}.");
                _savedAtMs = -1;
                break;
        }
    }

    /// <summary>An error line of the log (a script's Util.LogError, an asset that failed to load) goes on the
    /// notice too; script errors come from the describer with their repeats, and the build's own problems
    /// are on the script-error screen already.</summary>
    internal static bool ForNotice(LogLevel level, string text) =>
        level == LogLevel.Error
        && !text.StartsWith("Lua error in ", StringComparison.Ordinal)
        && !text.StartsWith("Live reload:", StringComparison.Ordinal)
        && !text.StartsWith("  ", StringComparison.Ordinal)
        && !text.Contains(" ... repeated ", StringComparison.Ordinal);

    private void OnLogged(LogLevel level, string text)
    {
        if (ForNotice(level, text)) _notice.Report(text);
    }

    /// <summary>The notice of script errors in the window (for tests).</summary>
    public ScriptErrorNotice Notice => _notice;

    public void Dispose()
    {
        _watcher.EnableRaisingEvents = false;
        _watcher.Dispose();
        if (_scriptErrors is not null) _scriptErrors.Described -= _notice.Report;
        EngineLog.MessageLogged -= OnLogged;
        if (!_notice.IsDestroyed) EngineObject.Destroy(_notice.Node);
    }
}
