using Kiln.Engine.Services;
using Kiln.Shell.App;
using Kiln.Shell.Script;

namespace Kiln.Client;

/// <summary>
/// A --game-tests run: once the game has started (the update is complete and main.lua ran), runs the
/// content's Lua tests inside it and prints one line per failure with its file and line, then
/// "N passed, N failed". <see cref="Poll"/> runs after every frame on the main thread.
/// </summary>
public sealed class GameTestSession
{
    /// <summary>Frames settled after the start before the tests run (the first screen is built in them).</summary>
    private const int SettleFrames = 2;

    /// <summary>A game that has not started after this many frames fails the run.</summary>
    public const int StartFrameLimit = 3600;

    private readonly IReadOnlyList<GameTestRunner.TestFile> _modules;
    private int _startedFrames = -1;
    private int _frames;

    public GameTestSession(string contentDirectory)
    {
        _modules = GameTestRunner.FindFiles(contentDirectory);
        EngineLog.Info($"Game tests: {_modules.Count} test file(s) under lua/{GameTestRunner.TestFolder}/ will run once the game has started.");
    }

    /// <summary>True once the run is over; then <see cref="ExitCode"/> holds its outcome.</summary>
    public bool Done { get; private set; }

    /// <summary>0 when every test passed, 1 otherwise (a failure, no test, or a game that did not start).</summary>
    public int ExitCode { get; private set; } = 1;

    public void Poll()
    {
        if (Done) return;
        _frames++;
        var game = AppFacade.Instance.GetManager<GameManager>();
        var lua = AppFacade.Instance.GetManager<LuaManager>()?.ScriptState;
        if (_startedFrames < 0)
        {
            if (game is { IsUpdateComplete: true } && lua is not null) _startedFrames = 0;
            else if (_frames >= StartFrameLimit) Finish(["The game did not start; no test ran.", "0 passed, 1 failed"], 1);
            return;
        }
        if (++_startedFrames < SettleFrames) return;
        if (lua is null)
        {
            Finish(["The script state went away before the tests ran.", "0 passed, 1 failed"], 1);
            return;
        }
        var results = GameTestRunner.Run(lua, _modules);
        int failed = results.Count(r => !r.Passed);
        Finish(GameTestRunner.Summary(results), failed == 0 && results.Count > 0 ? 0 : 1);
    }

    private void Finish(IReadOnlyList<string> lines, int code)
    {
        // Failures are errors in the log, so that a reader scanning it for ERROR finds them.
        foreach (var line in lines)
        {
            if (line.StartsWith("FAIL ", StringComparison.Ordinal) || code != 0 && !line.Contains(" passed, ", StringComparison.Ordinal)) EngineLog.Error(line);
            else EngineLog.Info(line);
        }
        // Standard output gets the result once more, each line alone (no time or level before it).
        foreach (var line in lines) Console.WriteLine(line);
        ExitCode = code;
        Done = true;
    }
}
