using Kiln.Shell.Net;
using Kiln.Shell.Script;
using Kiln.Shell.Tests.Script;

namespace Kiln.Shell.Tests.Net;

/// <summary>The interval timers: one pass per interval on the engine's invoke, the marks, changes made during a pass.</summary>
public sealed class TimerManagerTests : IDisposable
{
    private readonly ScriptHost _h = new();
    private readonly TimerManager _timers;

    public TimerManagerTests()
    {
        _timers = _h.Facade.AddManager<TimerManager>();
    }

    public void Dispose() => _h.Dispose();

    private static TimerInfo Counting(List<string> log, string name) => new(() => log.Add(name));

    [Theory]
    // step: what happens to timer "a" between the first and second pass.
    [InlineData("added twice", "a a", 0, 2, 2)]
    [InlineData("removed", "a", 1, 1, 1)]
    [InlineData("removed then resumed", "a", 2, 2, 2)]
    [InlineData("stopped", "a", 3, 1, 1)]
    [InlineData("stopped, removed, resumed", "a", 4, 1, 1)]
    public void Marks_between_passes(string _, string add, int change, int calls, long tick)
    {
        var log = new List<string>();
        var a = Counting(log, "a");
        foreach (var _1 in add.Split(' ')) _timers.AddTimerEvent(a);
        _timers.Run();
        switch (change)
        {
            case 1: _timers.RemoveTimerEvent(a); break;
            case 2: _timers.RemoveTimerEvent(a); _timers.ResumeTimerEvent(a); break;
            case 3: _timers.StopTimerEvent(a); break;
            case 4: _timers.StopTimerEvent(a); _timers.RemoveTimerEvent(a); _timers.ResumeTimerEvent(a); break;
        }

        _timers.Run();

        Assert.Equal(calls, log.Count);
        Assert.Equal(tick, a.tick);
        Assert.Equal(change is 1 ? 0 : 1, _timers.Timers.Count);
        Assert.Equal(change is 3 or 4, a.stop);
    }

    [Fact]
    public void Marks_on_a_timer_that_is_not_registered_change_nothing()
    {
        var a = new TimerInfo();
        _timers.RemoveTimerEvent(a);
        _timers.StopTimerEvent(a);
        Assert.False(a.delete || a.stop);
    }

    [Fact]
    public void Callbacks_that_change_the_list_during_a_pass()
    {
        var log = new List<string>();
        TimerInfo? self = null, added = null;
        var later = Counting(log, "later");
        added = Counting(log, "added");
        self = new TimerInfo(() =>
        {
            log.Add("self");
            _timers.RemoveTimerEvent(self!);   // counted for this pass, gone at its end
            _timers.RemoveTimerEvent(later);   // later in the list: not called in this pass
            _timers.AddTimerEvent(added);      // first called in the next pass
        });
        _timers.AddTimerEvent(self);
        _timers.AddTimerEvent(later);

        _timers.Run();
        Assert.Equal(["self"], log);
        Assert.Equal(1, self.tick);
        Assert.Equal([added], _timers.Timers);

        _timers.Run();
        Assert.Equal(["self", "added"], log);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_go_on()
    {
        var log = new List<string>();
        var bad = new TimerInfo(() => throw new InvalidOperationException("boom"));
        _timers.AddTimerEvent(bad);
        _timers.AddTimerEvent(Counting(log, "b"));

        _timers.Run();

        Assert.Equal(["b"], log);
        Assert.Equal(1, bad.tick);
        Assert.Contains(_h.Log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Passes_run_on_the_frame_loop_once_per_interval_and_starting_twice_keeps_one()
    {
        var log = new List<string>();
        _timers.AddTimerEvent(Counting(log, "a"));
        _h.Step(); // the manager starts with a 1 s interval: the first pass at once
        Assert.Single(log);
        Assert.Equal(1f, _timers.Interval);

        _timers.StartTimer(0.5f);
        _timers.StartTimer(0.5f);
        _h.Step(); // restarted: a pass at once
        Assert.Equal(2, log.Count);
        _h.W.Headless.Steps(60); // one second: two more passes, not four
        Assert.Equal(4, log.Count);

        _timers.StopTimer();
        _h.W.Headless.Steps(120);
        Assert.Equal(4, log.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => _timers.StartTimer(0));
    }

    [Fact]
    public void Scripts_make_their_own_timers_and_a_failing_one_is_logged_with_its_traceback()
    {
        var lua = _h.FromFiles(("main.lua", """
            calls = 0
            function main()
              ok = TimerInfo(function() calls = calls + 1 end)
              bad = TimerInfo(function() error("timer went wrong") end)
            end
            """));
        lua.Initialize();
        var state = lua.ScriptState!;
        _timers.AddTimerEvent(state.GetGlobal<TimerInfo>("bad")!);
        _timers.AddTimerEvent(state.GetGlobal<TimerInfo>("ok")!);

        _timers.Run();
        _timers.Run();

        Assert.Equal(2, state.GetGlobal<int>("calls"));
        Assert.Equal(2, state.GetGlobal<TimerInfo>("ok")!.tick);
        Assert.Contains(_h.Log.Errors, e => e.Contains("timer went wrong", StringComparison.Ordinal) && e.Contains("main.lua:", StringComparison.Ordinal));
    }
}
