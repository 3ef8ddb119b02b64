/*
 * Covers the C# handle to a Lua function: finding it by name, calling it, reading results, and
 * what remains of it after an error, a release or the closing of its state. Calls come in two
 * forms, the typed Call and Invoke, and an explicit sequence of BeginPCall, Push, PCall, GetResult
 * and EndPCall. Several tests check that the Lua stack is empty afterwards, because values left
 * behind would pile up from call to call. The error tests fix which frames a script author gets to
 * see.
 */
using System.Numerics;

namespace Kiln.Lua.Tests;

public class LuaFunctionTests
{
    /// <summary>
    /// Network.Count is a number so that look-ups can end on, or try to pass through, something
    /// that is not a function. math.type returns nil for a value that is not a number, so describe
    /// falls back to type.
    /// </summary>
    private const string Scripts = """
        Network = { Handlers = {} }
        function Network.OnMessage(body) last = body return #body end
        function Network.Handlers.Ping(a, b, c) return a + b + c end
        Network.Count = 3
        function echo(...) return ... end
        function describe(v) return math.type(v) or type(v) end
        """;

    /// <summary>
    /// The misses differ in kind: a number, an absent field, a step into a number, an absent global
    /// at the start, and a table. Each gives null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("echo", true)]
    [InlineData("Network.OnMessage", true)]
    [InlineData("Network.Handlers.Ping", true)]
    [InlineData("Network.Count", false)]
    [InlineData("Network.Missing", false)]
    [InlineData("Network.Count.Deeper", false)]
    [InlineData("nothing.at.all", false)]
    [InlineData("Network", false)]
    public void Look_up_resolves_globals_and_dotted_paths(string name, bool found)
    {
        using var lua = new LuaTestState();
        lua.State.DoString(Scripts, "=scripts");
        using var function = lua.State.GetFunction(name, logMiss: true);
        Assert.Equal(found, function is not null);
        // A miss must log exactly one warning that contains the full name, and a hit none.
        Assert.Equal(found ? 0 : 1, lua.Log.Count(l => l.Level == LuaLogLevel.Warning && l.Line.Contains(name, StringComparison.Ordinal)));
        Assert.Null(lua.State.GetFunction("missing", logMiss: false));
    }

    [Fact]
    public void Typed_calls_push_values_and_convert_the_first_result()
    {
        using var lua = new LuaTestState();
        lua.State.DoString(Scripts, "=scripts");
        using var ping = lua.State.GetFunction("Network.Handlers.Ping")!;
        using var describe = lua.State.GetFunction("describe")!;
        using var onMessage = lua.State.GetFunction("Network.OnMessage")!;
        using var echo = lua.State.GetFunction("echo")!;

        // The last type argument is the result type and those before it are the argument types.
        Assert.Equal(6, ping.Invoke<int, int, int, int>(1, 2, 3));
        Assert.Equal(6.5, ping.Invoke<double, float, long, double>(1.5, 2, 3));
        // The C# type decides the Lua subtype: an int 1 arrives as an integer, while a float 1
        // stays a float although it is whole.
        Assert.Equal("integer", describe.Invoke<int, string>(1));
        Assert.Equal("float", describe.Invoke<float, string>(1));
        Assert.Equal("boolean", describe.Invoke<bool, string>(true));
        Assert.Equal("table", describe.Invoke<Vector2, string>(new Vector2(1, 2)));
        Assert.Equal(new Vector3(1, 2, 3), echo.Invoke<Vector3, Vector3>(new Vector3(1, 2, 3)));
        // Without arguments echo returns nothing at all, and a missing result reads as null.
        Assert.Null(echo.Invoke<string>());

        var body = new byte[] { 0, 1, 2, 255, 7 };
        // The length 3 cuts the five-byte array, so #body is 3. The leading zero byte survives,
        // because the body is passed by length and not ended at a zero.
        Assert.Equal(3, onMessage.Invoke<LuaByteBuffer, int>(new LuaByteBuffer(body, 3)));
        Assert.Equal(new byte[] { 0, 1, 2 }, lua.State.GetGlobal<byte[]>("last"));
        onMessage.Call(body);
        Assert.Equal(body, lua.State.GetGlobal<byte[]>("last"));

        // A result of the wrong type raises an error instead of turning into 0.
        var ex = Assert.Throws<LuaException>(() => echo.Invoke<string, int>("x"));
        Assert.Equal("cannot convert string to number", ex.Message);
    }

    [Fact]
    public void The_explicit_form_pushes_arguments_and_reads_every_result()
    {
        using var lua = new LuaTestState();
        lua.State.DoString(Scripts, "=scripts");
        using var echo = lua.State.GetFunction("echo")!;
        // The order matters: arguments go in between BeginPCall and PCall, and results are read
        // before EndPCall. The finally block ends the call even when an assertion fails.
        echo.BeginPCall();
        try
        {
            echo.Push(1);
            echo.Push("二");
            // Only the first 2 of the 3 bytes are pushed, which gives "AB".
            echo.PushByteBuffer([65, 66, 67], 2);
            echo.PCall();
            Assert.Equal(3, echo.ResultCount);
            Assert.Equal(1, echo.GetResult<int>(0));
            Assert.Equal("二", echo.GetResult<string>(1));
            Assert.Equal("AB", echo.GetResult<string>(2));
            // Result indexes start at 0, so 3 lies past the last of the three results and reads as
            // null.
            Assert.Null(echo.GetResult<string>(3));
        }
        finally
        {
            echo.EndPCall();
        }

        Assert.Equal(0, lua.State.Lua!.GetTop());
    }

    [Fact]
    public void A_script_error_carries_message_and_traceback_and_the_reference_stays_usable()
    {
        using var lua = new LuaTestState();
        lua.Write("game/logic.lua", """
            local M = {}
            function M.inner(x)
              if x > 1 then error("too big: " .. x) end
              return x
            end
            function M.outer(x)
              return M.inner(x) + 1
            end
            return M
            """);
        lua.State.DoString("logic = require 'game.logic'", "=test");
        using var outer = lua.State.GetFunction("logic.outer")!;

        var ex = Assert.Throws<LuaException>(() => outer.Call(5));
        Assert.Equal("game/logic.lua:3: too big: 5", ex.Message);
        Assert.StartsWith("stack traceback:", ex.LuaTraceback, StringComparison.Ordinal);
        Assert.Contains("\n\tgame/logic.lua:3: in ", ex.LuaTraceback, StringComparison.Ordinal);
        Assert.Contains("\n\tgame/logic.lua:7: in ", ex.LuaTraceback, StringComparison.Ordinal);
        Assert.DoesNotContain("[kiln]", ex.LuaTraceback, StringComparison.Ordinal);

        // The same reference works after the failed call: inner returns 1 and outer adds 1.
        Assert.Equal(2, outer.Invoke<int, int>(1));
        Assert.Equal(0, lua.State.Lua!.GetTop());

        var runtime = Assert.Throws<LuaException>(() => lua.State.DoString("local t = nil\nreturn t.x", "@broken.lua"));
        Assert.StartsWith("broken.lua:2: attempt to index a nil value", runtime.Message, StringComparison.Ordinal);
        // An error value need not be a string; a table without a __tostring gets a message that
        // names its type.
        var table = Assert.Throws<LuaException>(() => lua.State.DoString("error({code = 1})", "=test"));
        Assert.Equal("(error object is a table value)", table.Message);
    }

    [Fact]
    public void An_error_caught_and_raised_again_by_a_host_helper_keeps_only_the_authors_frames()
    {
        using var lua = new LuaTestState();
        // The shape of the host's frame events: a helper chunk calls the author's function under
        // xpcall and raises its message and traceback again.
        lua.State.DoString("""
            local traceback = debug.traceback
            function fire(fn)
              local ok, err = xpcall(fn, traceback)
              if not ok then error(err, 0) end
            end
            """, "=[kiln helper]");
        // The helper indexes t.y, which is nil in the empty table. It is a local captured by
        // Update, hence "upvalue 'helper'" in the traceback.
        lua.State.DoString("local function helper(t) return t.y.z end\nfunction Update() helper({}) end", "@main.lua");
        using var fire = lua.State.GetFunction("fire")!;
        using var update = lua.State.GetFunction("Update")!;

        var ex = Assert.Throws<LuaException>(() => fire.Call(update));
        Assert.Equal("main.lua:1: attempt to index a nil value (field 'y')", ex.Message);
        Assert.Equal("stack traceback:\n\tmain.lua:1: in upvalue 'helper'\n\tmain.lua:2: in function 'Update'", ex.LuaTraceback);
        // The full traceback, with the helper's frames, stays available beside the shortened one.
        Assert.Contains("[kiln helper]", ex.RawTraceback, StringComparison.Ordinal);
        Assert.Equal("Lua error in UpdateBeat: main.lua:1: attempt to index a nil value (field 'y')\n" + ex.LuaTraceback, ex.Describe("UpdateBeat"));

        // A chunk that does not compile never runs, so there is no author's frame to list.
        var syntax = Assert.Throws<LuaException>(() => lua.State.DoString("local x = = 1", "@main.lua"));
        Assert.Equal("Lua error in main.lua: main.lua:1: unexpected symbol near '='\nstack traceback:\n\t[C]: in ?", syntax.Describe("main.lua"));
    }

    [Fact]
    public void Released_references_and_references_of_a_closed_state_equal_null_and_do_nothing()
    {
        // Not declared with using, because the state is closed halfway through the test.
        var lua = new LuaTestState();
        lua.State.DoString("calls = 0 function count() calls = calls + 1 return calls end", "=test");
        var count = lua.State.GetFunction("count")!;
        var other = lua.State.GetFunction("count")!;
        Assert.True(count != null);
        Assert.False(count.Equals(null));
        // Each look-up makes its own reference, and two live references are not equal even for the
        // same Lua function.
        Assert.False(count == other);
        Assert.True(count.Equals(count));

        // AddRef raises the count to two, so the first Release leaves the reference usable and the
        // second one ends it.
        count.AddRef();
        count.Release();
        Assert.True(count != null);
        Assert.Equal(2, count.Invoke<int>() + 1);
        count.Release();
        // The C# variable still holds an object; the overloaded operators make a released
        // reference compare equal to null.
        Assert.True(count == null);
        Assert.True(count!.Equals(null));
        count!.Release();
        count!.Call();
        Assert.Equal(0, count.Invoke<int>());
        // Still 1 from the single live call, which shows that the Call and Invoke after the
        // release never reached Lua.
        Assert.Equal(1, lua.State.GetGlobal<int>("calls"));

        lua.Dispose();
        Assert.True(lua.State.IsClosed);
        Assert.True(other == null);
        // Both references are dead by now, one released and one cut off by the closed state, and
        // dead references equal each other.
        Assert.True(other == count);
        other.Call();
        // Every step of the explicit form must also be harmless on a closed state, as must the
        // second Close at the end.
        other.BeginPCall();
        other.Push(1);
        other.PCall();
        other.EndPCall();
        other.Release();
        Assert.Null(lua.State.GetFunction("count"));
        lua.State.Close();
    }

    [Fact]
    public void Delegates_made_from_Lua_functions_do_nothing_once_the_state_is_closed()
    {
        var lua = new LuaTestState(new Kiln.Lua.Binding.LuaTypeRegistry().Add<Binding.Calc>());
        var calc = new Binding.Calc();
        lua.State.SetGlobal("c", calc);
        lua.State.DoString("c.Stored = function(x) return x * 10 end", "=test");
        // The Lua function has become a delegate on the C# object: 5 * 10 gives 50. Once the state
        // is closed, the same call gives the default 0.
        Assert.Equal(50, calc.CallStored(5));
        lua.Dispose();
        Assert.Equal(0, calc.CallStored(5));
    }
}
