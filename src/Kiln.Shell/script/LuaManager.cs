using System.Collections;
using Kiln.Engine.Core;
using Kiln.Engine.Services;
using Kiln.Engine.Tweens;
using Kiln.Lua;
using Kiln.Shell.App;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Script;

/// <summary>
/// The script host: owns the one Lua state of the application, starts the game scripts, forwards
/// the application's pause and resume to them and looks script functions up for the rest of the
/// shell. A manager on the entry node. Main thread only.
/// </summary>
/// <remarks>
/// <para>When the component is created the state is set up: a new <see cref="LuaLoader"/> becomes
/// its reader, the libraries are opened and the script-facing classes of
/// <see cref="LuaRegistration.Registry"/> are bound. No script runs until <see cref="Initialize"/>.</para>
/// <para>The runtime's own lines (a library that is not available, a function that was not found)
/// go to the shell log: information through <see cref="Util.Log"/>, the rest as warnings and errors.</para>
/// </remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A component: OnDestroy is its Dispose and closes the script state.")]
public class LuaManager : Manager
{
    /// <summary>The entry script, run by <see cref="StartMain"/>.</summary>
    public const string MainScript = "main.lua";

    /// <summary>The entry script's global functions: called once after it ran, on pause, on resume.</summary>
    public const string MainFunction = "main";

    /// <inheritdoc cref="MainFunction"/>
    public const string PauseFunction = "pause";

    /// <inheritdoc cref="MainFunction"/>
    public const string ResumeFunction = "resume";

    private LuaState? lua;
    private LuaLooper? loop;

    /// <summary>The installed script reader (replaced by every set-up).</summary>
    public LuaLoader? luaLoader;

    /// <summary>The script's global "pause", looked up after "main" ran; null when it has none.</summary>
    public LuaFunction? appPaused;

    /// <summary>The script's global "resume", looked up after "main" ran; null when it has none.</summary>
    public LuaFunction? appResume;

    /// <summary>The current state, or null while there is none (after a close, before the next set-up).</summary>
    public LuaState? ScriptState => lua is { IsClosed: false } ? lua : null;

    /// <summary>The frame looper, or null while it is not running.</summary>
    public LuaLooper? Looper => loop;

    protected override void Awake() => SetUp();

    /// <summary>
    /// Starts the scripts: registers the script bundles (<see cref="LuaLoader.InitBundles"/>), starts
    /// the state (the host's start-up chunk), runs "main.lua" and its "main" (<see cref="StartMain"/>)
    /// and starts the frame looper. Called once per start-up, after the asset manager is ready; a
    /// second call before <see cref="Restart"/> is logged and does nothing.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no state (the manager was destroyed).</exception>
    /// <exception cref="LuaException">"cannot open main.lua: No such file or directory" when the entry
    /// script is missing; any error of the entry script or of "main", with its traceback.</exception>
    public override void Initialize()
    {
        if (isInit)
        {
            Util.LogWarning("LuaManager is already initialised; the scripts are not started twice (Restart gives a fresh state).");
            return;
        }

        var state = ScriptState ?? throw new InvalidOperationException("LuaManager has no script state to start (it was closed and not set up again).");
        luaLoader!.InitBundles();
        state.DoString(LuaStartScript.Source, LuaStartScript.ChunkName);
        StartMain();
        StartLooper();
        base.Initialize();
    }

    /// <summary>
    /// Runs "main.lua", then calls its global "main" with no arguments (a missing one is logged and
    /// nothing is called), then looks up "pause" and "resume" into <see cref="appPaused"/> and
    /// <see cref="appResume"/> (a miss is logged once, here).
    /// </summary>
    public void StartMain()
    {
        var state = ScriptState ?? throw new InvalidOperationException("LuaManager has no script state to run main.lua in.");
        state.DoFile(MainScript);
        var main = state.GetFunction(MainFunction);
        if (main != null)
        {
            try
            {
                main.Call();
            }
            finally
            {
                main.Release();
            }
        }

        appPaused?.Release();
        appResume?.Release();
        appPaused = state.GetFunction(PauseFunction);
        appResume = state.GetFunction(ResumeFunction);
    }

    /// <summary>
    /// A new reference to the global function <paramref name="name"/> or the dotted path
    /// ("Network.OnMessage"); null when there is no state or no such function (the miss is logged).
    /// The caller owns the reference and releases it.
    /// </summary>
    public LuaFunction? GetFunction(string name) => ScriptState?.GetFunction(name, logMiss: true);

    /// <summary>
    /// Step task that gives the shell a fresh script state: closes the current one (looper stopped,
    /// state closed, every reference released, so the old <see cref="appPaused"/> and
    /// <see cref="appResume"/> compare equal to null), waits a frame, sets a new one up, waits a
    /// frame. It runs no script: the next <see cref="Initialize"/> starts the scripts again.
    /// Started from inside a script call (a script asking for it), it waits for that call to return:
    /// the state closes at the next frame step with no script on the stack.
    /// </summary>
    public IEnumerator Restart()
    {
        while (lua is { IsClosed: false, IsInScriptCall: true }) yield return null;
        Close();
        yield return null;
        SetUp();
        yield return null;
    }

    /// <summary>
    /// Closes the state (every reference given out now compares equal to null), stops the looper,
    /// releases the pause and resume references and forgets the registered script bundles (the asset
    /// manager still holds them until it unloads them). Safe to repeat.
    /// </summary>
    /// <exception cref="InvalidOperationException">A script is running (this was reached from a
    /// script call); nothing has changed then.</exception>
    public void Close()
    {
        lua?.Close();
        lua = null;
        EndGameCallbacks();
        StopLooper();
        appPaused?.Release();
        appResume?.Release();
        appPaused = appResume = null;
        luaLoader?.ClearSearchBundles();
        isInit = false;
    }

    /// <summary>The callbacks that the closed state's scripts gave the shell end with it, so that nothing keeps or
    /// calls them in the next game: the timers they registered, the tweens and the repeated invokes that call them
    /// (a looping tween or an invoke on one of the managers, which outlive the game, would otherwise go on for ever).</summary>
    private void EndGameCallbacks()
    {
        if (AppFacade.Instance.GetManager<Kiln.Shell.Net.TimerManager>() is { } timers) timers.RemoveEndedScriptTimers();
        TweenManager.Find(Node.World)?.KillWithCallback(LuaFunction.IsEndedCallback);
        Node.World.Scheduler.CancelInvokes(LuaFunction.IsEndedCallback);
    }

    /// <summary>Pausing calls "pause" when the scripts have it; resuming, or pausing without it, calls "resume" when they have it.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && appPaused != null)
        {
            appPaused.Call();
        }
        else if (appResume != null)
        {
            appResume.Call();
        }
    }

    protected override void OnDestroy() => Close();

    private void SetUp()
    {
        EngineLog.Describer ??= new ScriptErrorDescriber();
        Close();
        luaLoader = new LuaLoader(Node.World.GetService<ScriptOptions>().Prefix);
        lua = new LuaState(luaLoader, LuaRegistration.Registry, LogRuntimeLine, LuaConst.openLuaSocket);
    }

    private void StartLooper()
    {
        StopLooper();
        loop = Node.AddComponent<LuaLooper>();
        loop.Begin(lua!);
    }

    private void StopLooper()
    {
        if (loop is null) return;
        loop.Stop();
        EngineObject.Destroy(loop);
        loop = null;
    }

    private static void LogRuntimeLine(LuaLogLevel level, string message)
    {
        switch (level)
        {
            case LuaLogLevel.Info: Util.Log(message); break;
            case LuaLogLevel.Warning: Util.LogWarning(message); break;
            default: Util.LogError(message); break;
        }
    }
}
