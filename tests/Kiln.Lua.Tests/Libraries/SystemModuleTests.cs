/*
 * Checks that the native LPeg and LuaSocket modules, and the Lua files that come with them, can be
 * required from a state and really work. One test points the module search at an empty folder
 * through a process-wide environment variable, which is why the class sits in a collection that
 * does not run in parallel. The others need the real packages installed. They run a chunk that
 * joins its findings into the global "result", and compare that string.
 */
using System.Net;
using System.Net.Sockets;

namespace Kiln.Lua.Tests.Libraries;

/// <summary>Tests that change where system modules are looked for run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SystemModuleCollection
{
    /// <summary>
    /// Shared by the definition and the test class, since xUnit joins the two by this string.
    /// </summary>
    public const string Name = "system Lua modules";
}

/// <summary>The system's LPeg and LuaSocket (Debian lua-lpeg, lua-socket) inside the state.</summary>
[Collection(SystemModuleCollection.Name)]
public class SystemModuleTests
{
    [Fact]
    public void A_missing_package_is_one_log_line_each_and_require_names_the_package()
    {
        var empty = Directory.CreateTempSubdirectory("kiln-no-lua-modules").FullName;
        // Must be set before the state is created, because the missing packages are already
        // reported while it opens.
        Environment.SetEnvironmentVariable("KILN_LUA_CPATH", empty);
        try
        {
            using var lua = new LuaTestState();
            // Three modules are missing but two lines are expected: socket.core and mime.core come
            // from the same package, which is reported once.
            var lines = lua.Log.Select(l => l.Line).Where(l => l.Contains("Debian package", StringComparison.Ordinal)).ToList();
            Assert.Equal(2, lines.Count);
            Assert.Contains(lines, l => l.Contains("'lpeg'", StringComparison.Ordinal) && l.Contains("lua-lpeg", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Contains("lua-socket", StringComparison.Ordinal));
            foreach (var (module, package) in new[] { ("lpeg", "lua-lpeg"), ("socket.core", "lua-socket"), ("mime.core", "lua-socket") })
            {
                var ex = Assert.Throws<LuaException>(() => lua.State.DoString($"require '{module}'", "=req"));
                Assert.Contains($"module '{module}' is not available: install the Debian package {package}", ex.Message, StringComparison.Ordinal);
            }
            // The state goes on: everything else is there.
            Assert.Equal(3, lua.Eval<int>("result = #struct.pack('>bh', 1, 2)"));
        }
        finally
        {
            // Null removes the variable again; left in place, it would hide the modules from later
            // tests in this process. The state is already closed here, as its using scope ends
            // with the try block.
            Environment.SetEnvironmentVariable("KILN_LUA_CPATH", null);
            Directory.Delete(empty);
        }
    }

    [Fact]
    public void Lpeg_is_open_and_matches_and_captures()
    {
        using var lua = new LuaTestState();
        // The name pattern takes letters and the value pattern digits, with optional blanks around
        // "=", so the table capture holds "width" and "720". A failed match returns nil, which
        // tostring turns into text so that it can be joined.
        var result = lua.Eval<string>("""
            local P, R, C, Ct, S = lpeg.P, lpeg.R, lpeg.C, lpeg.Ct, lpeg.S
            assert(require("lpeg") == lpeg)
            local name = C(R("az", "AZ") ^ 1)
            local sp = S(" \t") ^ 0
            local pair = Ct(name * sp * "=" * sp * C(R("09") ^ 1))
            local t = pair:match("width = 720")
            local re = require "re"
            result = t[1] .. ":" .. t[2] .. ":" .. tostring(lpeg.match(P"abc", "abd")) .. ":" .. re.match("hello world", "{%a+}")
            """);
        Assert.Equal("width:720:nil:hello", result);
    }

    [Fact]
    public void Mime_encodes_the_known_cases()
    {
        using var lua = new LuaTestState();
        // "Man is" has six bytes and encodes to eight characters without padding, while the two
        // bytes of "Ma" need one "=". Quoted-printable has to escape "=" itself, as =3D.
        var result = lua.Eval<string>("""
            local mime = require "mime"
            local core = require "mime.core"
            assert(mime.b64 ~= nil and core.b64 ~= nil)
            local b = mime.b64("Man is")
            local u = mime.unb64("TWFuIGlz")
            local q = (mime.qp("a=b"))
            result = b .. "|" .. u .. "|" .. q .. "|" .. (mime.b64("Ma")) .. "|" .. type(require("ltn12").pump.all)
            """);
        Assert.Equal("TWFuIGlz|Man is|a=3Db|TWE=|function", result);
    }

    [Fact]
    public async Task Socket_reports_its_version_and_talks_to_a_loopback_server()
    {
        // Port 0 lets the system pick a free port; the real number can be read only after Start.
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        var port = ((IPEndPoint)server.LocalEndpoint).Port;
        // The Lua socket calls block the test's thread, so the server side has to accept and echo
        // on another one.
        var echo = Task.Run(async () =>
        {
            using var client = await server.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var buffer = new byte[64];
            var n = await stream.ReadAsync(buffer);
            await stream.WriteAsync(buffer.AsMemory(0, n));
        });
        string? result;
        // The state refuses calls from other threads, and code after an await may resume on a
        // different one. The state is therefore created, used and closed before the await below.
        using (var lua = new LuaTestState())
        {
            // The "*l" pattern reads up to the newline and drops it, so "ping\n" comes back as
            // "ping". The five-second timeout keeps a silent server from hanging the test.
            result = lua.Eval<string>($$"""
            local socket = require "socket"
            local c = assert(socket.tcp())
            c:settimeout(5)
            assert(c:connect("127.0.0.1", {{port}}))
            assert(c:send("ping\n"))
            local line = assert(c:receive("*l"))
            c:close()
            result = socket._VERSION .. "|" .. require("socket.core")._VERSION .. "|" .. line .. "|" .. require("socket.url").escape("a b")
            """);
        }

        // Awaiting the server task also brings out an exception thrown on its side.
        await echo.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Matches(@"^LuaSocket 3\.\d\.\d\|LuaSocket 3\.\d\.\d\|ping\|a%20b$", result);
    }

    [Fact]
    public void Without_the_socket_switch_socket_core_is_not_offered()
    {
        // Built directly because LuaTestState has no parameter for the socket switch.
        using var state = new LuaState(openLuaSocket: false);
        state.DoString("ok, err = pcall(require, 'socket.core')", "=test");
        Assert.False(state.GetGlobal<bool>("ok"));
    }

    [Fact]
    public void A_game_copy_of_a_package_file_wins_and_other_system_files_stay_unreachable()
    {
        using var lua = new LuaTestState();
        // Written before the first require, since Lua keeps a loaded module and would not look for
        // the file again.
        lua.Write("ltn12.lua", "return { mine = true }");
        var result = lua.Eval<string>("""
            local ok = pcall(require, "lpeg.nonexistent")
            local ok2, err = pcall(require, "lfs")
            result = tostring(require("ltn12").mine) .. ":" .. tostring(ok) .. ":" .. tostring(ok2)
            """);
        Assert.Equal("true:false:false", result);
    }
}
