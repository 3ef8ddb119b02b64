/*
 * Drives LuaManager through the life of a script state, with script text given in the tests
 * instead of bundles. FromFiles supplies the sources, Initialize runs main.lua and then calls its
 * global main function, and Step moves the world on by frames so that tasks, tweens and frame
 * events can run. Restart spreads over several frames, so a test must step before it uses the new
 * state, and must call UseFiles again before the next Initialize. Outcomes are read from script
 * globals and from the log that the ScriptHost keeps for the test.
 */
using Kiln.Engine.Core;
using Kiln.Lua;
using Kiln.Shell.Resources;
using Kiln.Shell.Script;

namespace Kiln.Shell.Tests.Script;

/// <summary>The script host over plain script files: start, pause and resume, restart, look-ups and script calls.</summary>
public sealed class LuaManagerTests : IDisposable
{
    private readonly ScriptHost _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The record function is local, so the functions that use it must be in the same chunk, after
    /// this text. The blank last line ends the text with a line break, so appended source starts on
    /// its own line.
    /// </summary>
    private const string Recorder = """
        calls = {}
        local function record(what) calls[#calls + 1] = what end

        """;

    /// <summary>
    /// Joins the recorded names in call order, reading the Lua table from index 1 to its length. A
    /// missing or empty table gives an empty string.
    /// </summary>
    private string Calls(LuaManager lua) => string.Join(",", lua.ScriptState!.GetTable("calls") is { } t
        ? Enumerable.Range(1, t.Length).Select(i => t.Get<string>(i)) : []);

    /// <summary>
    /// Pausing falls back to the resume function when no pause function is defined, as the row
    /// "resume", true shows. There is no fallback the other way: with pause alone defined, resuming
    /// calls nothing.
    /// </summary>
    [Theory]
    [InlineData("pause resume", true, "pause")]
    [InlineData("pause resume", false, "resume")]
    [InlineData("resume", true, "resume")]
    [InlineData("resume", false, "resume")]
    [InlineData("pause", true, "pause")]
    [InlineData("pause", false, "")]
    [InlineData("", true, "")]
    public void Pause_and_resume_reach_the_scripts_that_define_them(string defined, bool pausing, string called)
    {
        var source = Recorder + "function main() end\n";
        foreach (var name in defined.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            source += $"function {name}() record(\"{name}\") end\n";
        var lua = _h.FromFiles(("main.lua", source));
        lua.Initialize();

        // A resume needs a paused world before it. For "pause resume" and false, this first pause
        // records "pause", the next line empties the table, and the resume then leaves just
        // "resume".
        if (!pausing) _h.World.SetPaused(true);
        // Replacing the table works because record looks up the global calls at the time it runs,
        // not when it was defined.
        lua.ScriptState!.DoString("calls = {}");
        _h.World.SetPaused(pausing);

        Assert.Equal(called, Calls(lua));
    }

    [Fact]
    public void Missing_main_pause_and_resume_are_logged_once_and_ignored()
    {
        var lua = _h.FromFiles(("main.lua", "loaded = true"));

        lua.Initialize();
        _h.World.SetPaused(true);
        _h.World.SetPaused(false);
        _h.Step(2);

        // The body of main.lua has run even though it defines no function to call afterwards.
        Assert.True(lua.ScriptState!.GetGlobal<bool>("loaded"));
        Assert.True(lua.isInit);
        Assert.Null(lua.appPaused);
        Assert.Null(lua.appResume);
        // Single fails on a repeat as well as on an absence, so a missing function may be reported
        // one time and no more, whatever the pause, the resume and the two frames do.
        foreach (var name in new[] { "main", "pause", "resume" })
            Assert.Single(_h.Log.Texts, t => t == $"Lua function '{name}' not found");
        Assert.Empty(_h.Log.Errors);
    }

    [Fact]
    public void Restart_closes_the_state_then_sets_up_a_fresh_one_that_runs_no_script()
    {
        var lua = _h.FromFiles(("main.lua", "function main() started = (started or 0) + 1 end function pause() end function resume() end"));
        lua.Initialize();
        var oldState = lua.ScriptState!;
        var oldPaused = lua.appPaused!;
        var oldResume = lua.appResume!;
        var oldLooper = lua.Looper!;
        // The comparison uses the function type's own equality, which depends on whether its state
        // is still open. The same variables, never reassigned, compare equal to null further down
        // once that state has closed.
        Assert.True(oldPaused != null && oldResume != null);

        // The first part of the restart runs inside StartTask, so the state is already closed and
        // the property already null before any frame has passed.
        var task = lua.StartTask(lua.Restart());
        Assert.Null(lua.ScriptState);
        Assert.True(oldPaused == null);
        Assert.True(oldResume == null);
        Assert.True(oldState.IsClosed);
        Assert.Null(lua.GetFunction("main"));
        // The first frame sees the old looper destroyed while the task is still running; the
        // second frame sets up the new state and finishes it.
        _h.Step();
        Assert.True(oldLooper.IsDestroyed);
        Assert.False(task.IsDone);
        _h.Step();

        Assert.True(task.IsDone);
        var fresh = lua.ScriptState!;
        Assert.NotSame(oldState, fresh);
        // The fresh state has the registered classes, such as Util, but nothing that a script or
        // Initialize would have put there: started and UpdateBeat are both nil.
        Assert.Null(fresh.GetGlobal<object>("started"));
        Assert.Null(fresh.GetGlobal<object>("UpdateBeat"));
        Assert.NotNull(fresh.GetGlobal<object>("Util"));
        // The new loader is back to reading bundles, which is why UseFiles must be called again
        // before Initialize.
        Assert.True(lua.luaLoader!.ReadFromBundles);
        Assert.False(lua.isInit);

        _h.UseFiles(lua, ("main.lua", "function main() started = 1 end function pause() end"));
        lua.Initialize();
        // Initialize fills the state that the restart made and does not replace it, so the
        // reference taken before the call still sees main's global.
        Assert.Equal(1, fresh.GetGlobal<int>("started"));
        Assert.True(lua.appPaused != null);
        // Binding a new pause function does not revive the old one, which stays tied to the closed
        // state.
        Assert.True(oldPaused == null);
    }

    [Fact]
    public void Timers_the_scripts_registered_end_with_their_state_and_the_shells_own_stay()
    {
        var timers = _h.Facade.AddManager<Kiln.Shell.Net.TimerManager>();
        var own = new Kiln.Shell.Net.TimerInfo(() => Util.Log("shell timer"));
        // The shell's timer is added before the script's, which fixes its place at the front of
        // the list and in each pass.
        timers.AddTimerEvent(own);
        var lua = _h.FromFiles(("main.lua", """
            function main()
              local timers = AppFacade.Instance.MainObject:GetComponent("TimerManager")
              timers:AddTimerEvent(TimerInfo(function() Util.Log("old timer") end))
              local paused = TimerInfo(function() Util.Log("paused timer") end)
              paused.stop = true
              timers:AddTimerEvent(paused)
            end
            """));
        lua.Initialize();
        // One pass before the restart proves that the script's timer was firing, so its silence
        // later means it was removed. The stopped timer stays quiet here, but it is in the list
        // too and has to go with the state.
        timers.Run();
        Assert.Contains("old timer", _h.Log.Texts);

        lua.StartTask(lua.Restart());
        _h.Step(2);
        _h.UseFiles(lua, ("main.lua", """
            function main()
              AppFacade.Instance.MainObject:GetComponent("TimerManager"):AddTimerEvent(TimerInfo(function() Util.Log("new timer") end))
            end
            """));
        lua.Initialize();
        // Cleared after Initialize so that the log holds nothing but the output of the next two
        // passes.
        _h.Log.Clear();
        timers.Run();
        timers.Run();

        Assert.Equal(["shell timer", "new timer", "shell timer", "new timer"], _h.Log.Texts);
        Assert.Empty(_h.Log.Errors);
        // The shell's own timer and the new script's timer remain. A count of 4 would mean that
        // both old ones, the running and the stopped, had been kept.
        Assert.Equal(2, timers.Timers.Count);
        Assert.Same(own, timers.Timers[0]);
    }

    [Fact]
    public void A_pass_drops_a_timer_whose_script_state_closed_without_the_host()
    {
        var timers = _h.Facade.AddManager<Kiln.Shell.Net.TimerManager>();
        var lua = _h.FromFiles(("main.lua", """
            function main()
              timer = TimerInfo(function() Util.Log("old timer") end)
              AppFacade.Instance.MainObject:GetComponent("TimerManager"):AddTimerEvent(timer)
            end
            """));
        lua.Initialize();
        var info = Assert.Single(timers.Timers);

        // Closing the state directly bypasses the manager's restart, so the timer is still listed
        // when the pass begins and the pass itself has to notice the closed state.
        lua.ScriptState!.Close();
        timers.Run();

        Assert.Empty(timers.Timers);
        // The timer was dropped before it was counted or called: its tick is untouched and its
        // text is not in the log.
        Assert.Equal(0, info.tick);
        Assert.DoesNotContain("old timer", _h.Log.Texts);
    }

    [Fact]
    public void Tweens_and_invokes_that_call_the_scripts_end_with_their_state_and_the_shells_own_play_on()
    {
        var world = Kiln.Engine.Tweens.TweenManager.For(_h.World);
        float shell = 0;
        // A looping tween owned by the shell, whose callback is C#, serves as the control that
        // must outlive the script state.
        Kiln.Engine.Tweens.Tween.Value(0, 1, 0.1f, v => shell = v).SetLoops(-1);
        var lua = _h.FromFiles(("main.lua", """
            function main()
              Tween.Value(0, 1, 0.1, function(v) Util.Log("old value") end):SetLoops(-1)
              Tween.DelayedCall(5, function() Util.Log("old call") end)
              Tween.Sequence():AppendInterval(1):AppendCallback(function() Util.Log("old sequence") end):SetLoops(-1)
              Tween.Move(AppFacade.Instance.MainObject.Transform, {x = 1, y = 1, z = 1}, 5):OnComplete(function() Util.Log("old move") end)
              invoke = AppFacade.Instance.MainObject:GetComponent("LuaManager"):InvokeRepeating(function() Util.Log("old invoke") end, 0, 0.01)
            end
            """));
        lua.Initialize();
        _h.Step(2);
        // One tween from the shell and four from the script: the value, the delayed call, the
        // sequence and the move. The repeated invoke is not a tween and is checked through its own
        // handle.
        Assert.Equal(5, world.Count);
        Assert.Contains("old value", _h.Log.Texts);
        Assert.Contains("old invoke", _h.Log.Texts);
        var invoke = lua.ScriptState!.GetGlobal<Kiln.Engine.Tasks.RepeatedInvoke>("invoke")!;
        // Started on the same LuaManager as the script's invoke, so the manager must tell them
        // apart by the callback and cannot cancel by owner.
        var shellInvoke = lua.InvokeRepeating(() => shell += 10, 0, 0.01f);
        _h.Log.Clear();

        lua.StartTask(lua.Restart());
        _h.Step(2);

        // The shell's looping tween is the one left. The move had its script callback only on
        // completion, and that is enough for it to end with the state.
        Assert.Equal(1, world.Count);
        Assert.True(invoke.IsCancelled);
        Assert.False(shellInvoke.IsCancelled);
        Assert.DoesNotContain(_h.Log.Texts, t => t.StartsWith("old", StringComparison.Ordinal));
        // The tween writes values from 0 to 1 and the invoke adds 10, so a change within two
        // frames shows that the shell's callbacks still run.
        float before = shell;
        _h.Step(2);
        Assert.NotEqual(before, shell);
    }

    [Fact]
    public void A_restart_asked_for_by_a_script_runs_once_the_call_has_returned()
    {
        var lua = _h.FromFiles(("main.lua", "function pause() end"));
        lua.Initialize();
        var oldState = lua.ScriptState!;
        var oldPaused = lua.appPaused!;

        // The request comes from inside a running script call, and closing the state there would
        // pull it away from under its own caller. So here, unlike a restart started from C#,
        // StartTask must not close it at once.
        oldState.DoString("""
            local host = AppFacade.Instance.MainObject:GetComponent("LuaManager")
            host:StartTask(host:Restart())
            """);
        // The call has returned but no frame has passed, so the old state is still in use.
        Assert.Same(oldState, lua.ScriptState);
        // Three frames, one more than a restart started from C# is given above, because the
        // closing has to wait first.
        _h.Step(3);

        Assert.Empty(_h.Log.Errors);
        Assert.True(oldState.IsClosed);
        Assert.True(oldPaused == null);
        Assert.NotNull(lua.ScriptState);
        Assert.NotSame(oldState, lua.ScriptState);
    }

    [Fact]
    public void An_error_in_main_comes_out_of_Initialize_with_the_script_message_and_traceback()
    {
        var lua = _h.FromFiles(("main.lua", "local function boom()\n  error('no title screen')\nend\nfunction main()\n  boom()\nend\n"));

        var ex = Assert.Throws<LuaException>(lua.Initialize);

        Assert.Equal("main.lua:2: no title screen", ex.Message);
        Assert.Contains("main.lua:2: in", ex.LuaTraceback, StringComparison.Ordinal);
        Assert.Contains("main.lua:5: in", ex.LuaTraceback, StringComparison.Ordinal);
        Assert.Contains("main.lua:5:", ex.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_Initialize_does_not_start_the_scripts_twice()
    {
        var lua = _h.FromFiles(("main.lua", "function main() runs = (runs or 0) + 1 end"));
        lua.Initialize();

        // The repeated call has to return with a warning and neither throw nor run main again; a
        // second run would make runs 2.
        lua.Initialize();

        Assert.Equal(1, lua.ScriptState!.GetGlobal<int>("runs"));
        Assert.Contains(_h.Log.Lines, l => l.Level == Kiln.Engine.Services.LogLevel.Warning && l.Text.Contains("already initialised", StringComparison.Ordinal));
    }

    [Fact]
    public void Script_calls_by_name_pass_their_arguments_and_release_their_references()
    {
        // In join, select("#", ...) gives the true argument count even if some are nil, and
        // tostring is needed because table.concat does not accept booleans.
        var lua = _h.FromFiles(("main.lua", """
            Network = {}
            function Network.OnMessage(body) got = { #body, body:byte(1), body:byte(2), body:byte(3) } end
            function join(...) local t = { ... } for i = 1, select("#", ...) do t[i] = tostring(t[i]) end joined = table.concat(t, "|") end
            function add(a, b) return a + (b or 0) end
            function name(node) return node.Name end
            """));
        lua.Initialize();
        var state = lua.ScriptState!;
        // Taken before the first call by name, as the baseline for the leak check at the end.
        var handles = state.HandleCount;

        // The calls of join pass none, one, two and three arguments in turn. With none the loop
        // does not run and concat gives an empty string.
        Util.CallLuaFunction("join");
        Assert.Equal("", state.GetGlobal<string>("joined"));
        Util.CallLuaFunction("join", "a");
        Util.CallLuaFunction("join", "a", 2);
        Assert.Equal("a|2", state.GetGlobal<string>("joined"));
        Util.CallLuaFunction("join", "a", 2, true);
        Assert.Equal("a|2|true", state.GetGlobal<string>("joined"));
        Util.CallLuaFunction("Network.OnMessage", new byte[] { 7, 0, 255 });
        // The bytes arrive as a Lua string: length 3, then 7, 0 and 255. The zero in the middle
        // does not cut it short, and 255 is not altered by a text encoding.
        Assert.Equal("3,7,0,255", string.Join(",", Enumerable.Range(1, 4).Select(i => state.GetTable("got")!.Get<int>(i))));
        // The second parameter is nil here, so b or 0 gives 5 + 0. The next call returns a
        // fraction, 7.5, to a double.
        Assert.Equal(5, Util.InvokeLuaFunction<int>("add", 5));
        Assert.Equal(7.5, Util.InvokeLuaFunction<double>("add", 5, 2.5));
        Assert.Equal("GameManager", Util.InvokeLuaFunction<string>("name", _h.Main));

        // An unknown name is logged and does not throw; the typed form returns the default of its
        // result type, 0 for int.
        Util.CallLuaFunction("absent", 1);
        Assert.Equal(0, Util.InvokeLuaFunction<int>("absent", 1));
        Assert.Contains("Lua function 'absent' not found", _h.Log.Texts);
        // Collecting first lets go of references that are merely waiting for collection, so that a
        // higher count would mean one is really held.
        state.Collect();
        Assert.Equal(handles, state.HandleCount);
    }

    [Fact]
    public void Script_calls_without_a_script_host_or_a_state_do_nothing()
    {
        // No script manager has been added yet, so the static helpers have nothing to call. The
        // second half covers a manager whose state has been closed.
        Util.CallLuaFunction("main");
        Assert.Null(Util.InvokeLuaFunction<string>("main", 1));

        var lua = _h.AddLua();
        lua.Close();
        Util.CallLuaFunction("main", 1, 2);
        Assert.Equal(0, Util.InvokeLuaFunction<int>("main", 1, 2));
        Assert.Null(lua.GetFunction("main"));
    }

    [Fact]
    public void A_script_error_in_a_call_by_name_carries_its_message_and_the_function_can_be_called_again()
    {
        var lua = _h.FromFiles(("main.lua", "function fail(x) if x then error('bad ' .. x) end return 'fine' end"));
        lua.Initialize();

        var ex = Assert.Throws<LuaException>(() => Util.CallLuaFunction("fail", "input"));

        Assert.Equal("main.lua:1: bad input", ex.Message);
        // With null the parameter x is nil, the error branch is skipped and the function returns
        // normally, so the earlier failure left the state usable.
        Assert.Equal("fine", Util.InvokeLuaFunction<string>("fail", null));
    }

    [Fact]
    public void The_looper_raises_the_frame_events_through_globals_and_beat_handlers()
    {
        // Covers both ways to receive a frame: global functions found by name, and handlers added
        // to UpdateBeat. The handler is added with its owner table, which is passed to it as self.
        var lua = _h.FromFiles(("main.lua", """
            counts = { update = 0, late = 0, fixed = 0, beat = 0 }
            function Update(dt, unscaled) counts.update = counts.update + 1; lastDt = dt end
            function LateUpdate() counts.late = counts.late + 1 end
            function FixedUpdate(step) counts.fixed = counts.fixed + 1; fixedStep = step end
            local owner = { n = 0 }
            function owner:tick(dt) self.n = self.n + 1; counts.beat = self.n end
            function main() UpdateBeat:Add(owner.tick, owner) end
            function stop() UpdateBeat:Remove(owner.tick, owner) end
            """));
        lua.Initialize();

        _h.Step(3);
        var counts = lua.ScriptState!.GetTable("counts")!;
        Assert.Equal(3, counts.Get<int>("update"));
        Assert.Equal(3, counts.Get<int>("late"));
        Assert.Equal(3, counts.Get<int>("beat"));
        // The number of fixed steps depends on how frame time adds up against the fixed interval,
        // so it is checked as a range and not as an exact count.
        Assert.InRange(counts.Get<int>("fixed"), 1, 5);
        Assert.Equal(1.0 / 60, lua.ScriptState.GetGlobal<double>("lastDt"), 4);
        Assert.Equal(Time.FixedDeltaTime, lua.ScriptState.GetGlobal<float>("fixedStep"));

        // Remove gets the same function and owner that were given to Add.
        Util.CallLuaFunction("stop");
        _h.Step(2);
        // The beat count stays at 3 while update goes from 3 to 5 in the two further frames. The
        // table reference taken earlier reads the live Lua table, so it need not be fetched again.
        Assert.Equal(3, counts.Get<int>("beat"));
        Assert.Equal(5, counts.Get<int>("update"));
    }

    [Fact]
    public void A_failing_frame_handler_is_logged_once_with_its_place_and_the_others_and_the_frames_go_on()
    {
        var lua = _h.FromFiles(("main.lua", """
            ticks = 0
            function main()
              UpdateBeat:Add(function() error("broken handler") end)
              UpdateBeat:Add(function() ticks = ticks + 1 end)
            end
            """));
        lua.Initialize();

        _h.Step(3);

        // The failing handler was added first, so three ticks show that its error does not stop
        // the handler after it, in any of the three frames.
        Assert.Equal(3, lua.ScriptState!.GetGlobal<int>("ticks"));
        var errors = _h.Log.Errors;
        // The same failure every frame is written once; the repeats are counted.
        var error = Assert.Single(errors);
        Assert.Equal("Lua error in UpdateBeat: main.lua:3: broken handler\nstack traceback:\n\t[C]: in function 'error'\n\tmain.lua:3: in field '?'", error);
    }

    [Fact]
    public void Handlers_removed_or_added_while_an_event_runs_take_effect_from_the_next_frame()
    {
        var lua = _h.FromFiles(("main.lua", """
            seen = {}
            local function later() seen[#seen + 1] = "later" end
            local function once() seen[#seen + 1] = "once"; UpdateBeat:Remove(once); UpdateBeat:Add(later) end
            local function always() seen[#seen + 1] = "always" end
            function main() UpdateBeat:Add(once); UpdateBeat:Add(always) end
            """));
        lua.Initialize();

        _h.Step(3);

        var seen = lua.ScriptState!.GetTable("seen")!;
        // In frame 1 once runs, removes itself and adds later; always still runs, and later waits.
        // Frames 2 and 3 each give always, then later, as a new handler goes to the end of the
        // list.
        Assert.Equal(["once", "always", "always", "later", "always", "later"], Enumerable.Range(1, seen.Length).Select(i => seen.Get<string>(i)));
        lua.ScriptState.DoString("count = UpdateBeat:Count()");
        Assert.Equal(2, lua.ScriptState.GetGlobal<int>("count"));
    }

    [Fact]
    public void Print_writes_to_the_shell_log()
    {
        var lua = _h.FromFiles(("main.lua", "function main() print('hello', 1, nil, true) end"));

        lua.Initialize();

        // The arguments are joined with tabs, and nil in the middle is written out and not
        // skipped.
        Assert.Contains("hello\t1\tnil\ttrue", _h.Log.Texts);
    }
}
