/*
 * Checks the state as a whole: text passing both ways, the libraries present after opening, and
 * the limits on who may call or close it. A state belongs to one thread and cannot be closed while
 * a script is running. Breaking either rule raises an error and leaves the state usable.
 */
namespace Kiln.Lua.Tests;

public class LuaStateTests
{
    [Fact]
    public void Chinese_text_round_trips_through_scripts_and_calls()
    {
        using var lua = new LuaTestState();
        lua.State.SetGlobal("input", "正在更新资源，请稍候…");
        lua.State.DoString("result = input .. '（完成）'; n = utf8.len(input)", "=test");
        Assert.Equal("正在更新资源，请稍候…（完成）", lua.State.GetGlobal<string>("result"));
        // utf8.len counts characters, punctuation included; the same text is 33 bytes long.
        Assert.Equal(11, lua.State.GetGlobal<int>("n"));

        lua.State.DoString("function echo(s) return s end", "=test");
        using var echo = lua.State.GetFunction("echo")!;
        Assert.Equal("中文", echo.Invoke<string, string>("中文"));
    }

    [Fact]
    public void Opening_logs_one_line_per_library_that_is_not_available_yet()
    {
        using var lua = new LuaTestState();
        var skipped = lua.Log.Where(l => l.Line.Contains("skipped", StringComparison.Ordinal)).Select(l => l.Line).ToList();
        // With no names listed, not one "skipped" line may be logged. A name added here would have
        // to appear in exactly one such line.
        var missing = Array.Empty<string>();
        Assert.Equal(missing.Length, skipped.Count);
        foreach (var name in missing)
        {
            Assert.Single(skipped, line => line.Contains($"'{name}'", StringComparison.Ordinal));
        }

        // socket.core and mime.core are looked for in package.preload because they are opened only
        // at the first require; the others are loaded already.
        lua.State.DoString("assert(package.loaded.struct and package.loaded.cjson and package.loaded['cjson.safe'] and package.loaded.lpeg and package.loaded.pb and package.loaded['pb.slice'] and package.preload['socket.core'] and package.preload['mime.core'] and package.loaded['sproto.core'])", "=test");
    }

    [Fact]
    public void The_state_refuses_other_threads_and_closing_from_inside_a_call()
    {
        using var lua = new LuaTestState();
        lua.State.DoString("function f() return 1 end", "=test");
        using var f = lua.State.GetFunction("f")!;
        Exception? fromWorker = null;
        // The exception is caught on the worker itself, since an unhandled one there would end the
        // test process. Join makes sure it is stored before it is read.
        var worker = new Thread(() => fromWorker = Record.Exception(() => f.Call()));
        worker.Start();
        worker.Join();
        Assert.IsType<InvalidOperationException>(fromWorker);

        var state = lua.State;
        // The script calls back into C#, so Close runs while DoString is still active. The refusal
        // passes through Lua and comes out as a LuaException with the script position in front.
        state.SetGlobal("closer", new Action(() => state.Close()));
        var ex = Assert.Throws<LuaException>(() => state.DoString("closer()", "@close.lua"));
        Assert.StartsWith("close.lua:1: System.InvalidOperationException: A Lua state cannot be closed while Lua is calling", ex.Message, StringComparison.Ordinal);
        Assert.False(state.IsClosed);
        Assert.Equal(1, f.Invoke<int>());
    }
}
