/*
 * Prepares a fresh Lua state in two stages that the constructor runs in order, once the standard
 * libraries are open. InstallRuntime runs the embedded Lua source, keeps its two result tables and
 * some helpers as registry references, and replaces the module searchers so that script loading
 * goes through ReadScript to the state's reader. OpenLibraries then adds the library modules;
 * those stored by SetLoaded sit in package.loaded, which require checks before it asks any
 * searcher. Both stages hand values over on the top of the main thread's stack.
 */
using System.Text;
using Kiln.Lua.Libraries;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua;

public sealed partial class LuaState
{
    /// <summary>
    /// The Lua half of the runtime, compiled once per state as chunk "[kiln]". The wrappers raise the
    /// errors that .NET callbacks return as (message, marker); the index closures dispatch member
    /// access to the per-type tables; the reader hooks route require/dofile/loadfile to the reader.
    /// </summary>
    private const string BootstrapSource = """
        local error, type, getmetatable, tostring, pcall, load, next = error, type, getmetatable, tostring, pcall, load, next
        local traceback, gsub, format, sub = debug.traceback, string.gsub, string.format, string.sub
        local gethook, sethook, getinfo, getupvalue, running = debug.gethook, debug.sethook, debug.getinfo, debug.getupvalue, coroutine.running
        local H = {}
        local A = { false }
        -- Raises msg when the native closure tagged 'tag' returns. Returns false inside a debug hook
        -- or a __gc finalizer, where Lua calls no hooks and the error could not be raised.
        function H.arm(msg, tag)
          for level = 2, 1000000 do
            local info = getinfo(level, "n")
            if info == nil then break end
            if info.namewhat == "hook" or (info.namewhat == "metamethod" and info.name == "__gc") then return false end
          end
          local co = running()
          local f, mask, count = gethook(co)
          A[1] = false
          sethook(co, function()
            if not A[1] then return end
            local fn = getinfo(2, "f").func
            local _, t = getupvalue(fn, 1)
            if t ~= tag then return end
            A[1] = false
            if type(f) == "function" then sethook(co, f, mask, count) else sethook(co) end
            error(msg, 0)
          end, "r")
          return true
        end
        function H.index(methods, getters, fallback)
          return function(o, k)
            local m = methods[k]
            if m ~= nil then return m end
            local g = getters[k]
            if g ~= nil then return g(o) end
            return fallback(o, k)
          end
        end
        function H.newindex(setters, fallback)
          return function(o, k, v)
            local s = setters[k]
            if s ~= nil then return s(o, v) end
            return fallback(o, k, v)
          end
        end
        function H.sindex(getters, fallback)
          return function(_, k)
            local g = getters[k]
            if g ~= nil then return g() end
            return fallback(k)
          end
        end
        function H.snewindex(setters, fallback)
          return function(_, k, v)
            local s = setters[k]
            if s ~= nil then return s(v) end
            return fallback(k, v)
          end
        end
        function H.call(new)
          return function(_, ...) return new(...) end
        end
        function H.readonly(name)
          return function(_, k)
            error("cannot assign '" .. tostring(k) .. "': '" .. name .. "' is read-only", 2)
          end
        end
        function H.proxypairs(values)
          return function() return next, values, nil end
        end
        function H.traceback(m)
          if type(m) ~= "string" then
            local mt = getmetatable(m)
            local s
            if type(mt) == "table" and mt.__tostring ~= nil then
              local ok, r = pcall(tostring, m)
              if ok and type(r) == "string" then s = r end
            end
            m = s or ("(error object is a " .. type(m) .. " value)")
          end
          return traceback(m, 2)
        end
        local function chunkname(n)
          if sub(n, -4) == ".lua" then return "@" .. n end
          return "@" .. n .. ".lua"
        end
        function H.install(read)
          local searchers = package.searchers
          local preload = searchers[1]
          for i = #searchers, 1, -1 do searchers[i] = nil end
          searchers[1] = preload
          searchers[2] = function(modname)
            local path = (gsub(modname, "%.", "/"))
            local src = read(path)
            if src == nil then return "no file '" .. path .. "' in the script reader" end
            local f, err = load(src, chunkname(path))
            if f == nil then
              error(format("error loading module '%s' from file '%s':\n\t%s", modname, path, err), 0)
            end
            return f, path
          end
          loadfile = function(name, mode, env)
            local src = read(name)
            if src == nil then return nil, "cannot open " .. tostring(name) .. ": No such file or directory" end
            return load(src, chunkname(name), mode or "bt", env)
          end
          dofile = function(name)
            local src = read(name)
            if src == nil then error("cannot open " .. tostring(name) .. ": No such file or directory", 0) end
            local f, err = load(src, chunkname(name))
            if f == nil then error(err, 0) end
            return f()
          end
        end
        return H, A
        """;

    /// <summary>
    /// LUA_NOREF is a value luaL_ref never returns, so it marks the cache table as not created yet.
    /// </summary>
    private int _cacheRef = LUA_NOREF;

    /// <summary>
    /// Needs the standard libraries open, because the Lua source copies debug, string and coroutine
    /// functions into locals as it starts. Must run before OpenLibraries: the install helper clears
    /// package.searchers down to the preload entry and would drop the searcher that OpenLuaSocket
    /// appends. A failure throws with the message still on the stack, which is harmless because the
    /// constructor then closes the state.
    /// </summary>
    private void InstallRuntime()
    {
        var L = _main;
        // The "=" prefix makes Lua show the rest of the name as it is, so messages read
        // "[kiln]:line:".
        if (LoadChunk(L, Encoding.UTF8.GetBytes(BootstrapSource), "=[kiln]") != LUA_OK)
        {
            throw new InvalidOperationException("Lua binding runtime failed to compile: " + ToStringValue(L, -1));
        }

        if (lua_pcall(L, 0, 2, 0) != LUA_OK)
        {
            throw new InvalidOperationException("Lua binding runtime failed to start: " + ToStringValue(L, -1));
        }

        // The chunk returns H, A, so A is on top, and luaL_ref pops what it references: A has to
        // be taken first and H second. Swapping the two lines would swap the tables.
        _armStateRef = luaL_ref(L, LUA_REGISTRYINDEX);
        _helpersRef = luaL_ref(L, LUA_REGISTRYINDEX);
        // H is local to the chunk and is now reachable only through its reference, so the helpers
        // can be fetched only from here on.
        _armRef = RefHelper(L, "arm");
        _tracebackRef = RefHelper(L, "traceback");

        // Userdata by handle id, weak-valued so that the cache never keeps an object alive.
        lua_createtable(L, 0, 0);
        // The metatable lies above the cache table; lua_setmetatable pops the first and luaL_ref
        // the second, so the stack ends where it began.
        lua_createtable(L, 0, 1);
        PushString(L, "__mode");
        PushString(L, "v");
        lua_rawset(L, -3);
        lua_setmetatable(L, -2);
        _cacheRef = luaL_ref(L, LUA_REGISTRYINDEX);

        InstallObjectSupport(L);

        // Leaves searcher 1 (preload) and puts the reader's at 2, so a preloaded module wins over
        // a script of the same name.
        PushHelper(L, "install");
        PushFunction(L, ReadScript, "read");
        CallHelper(L, 1);
        lua_pop(L, 1);

        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        PushString(L, "isnull");
        PushFunction(L, IsNullCallback, "isnull");
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    private int RefHelper(IntPtr L, string name)
    {
        PushHelper(L, name);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>read(name): the reader's bytes as a Lua string (BOM removed), or nil.</summary>
    private static int ReadScript(LuaState state, IntPtr L)
    {
        // Null when the argument is neither a string nor a number; a number is read as its text,
        // so 5 asks for "5".
        var name = ToStringValue(L, 1);
        var bytes = name is null ? null : state.Reader.ReadFile(name);
        if (bytes is null)
        {
            // Nil means "no such file": the searcher turns it into a message and require goes on,
            // loadfile returns nil plus a message, and dofile raises an error.
            lua_pushnil(L);
            return 1;
        }

        ReadOnlySpan<byte> span = bytes;
        // Lua's load, unlike its own file loader, does not skip a BOM and would report a syntax
        // error. EF BB BF 78 becomes the single byte 78; a file holding only the BOM becomes an
        // empty string, which is a valid empty chunk and not a missing file.
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
        {
            span = span[3..];
        }

        PushBytes(L, span);
        return 1;
    }

    private void OpenLibraries(bool openLuaSocket)
    {
        var L = _main;
        // Each Push leaves its module table on top for the SetLoaded that follows, so the two
        // calls stay paired.
        Libraries.Sproto.SprotoLibrary.Push(this, L);
        SetLoaded(L, "sproto.core", alsoGlobal: false);
        Libraries.Pb.PbLibrary.Push(this, L);
        SetLoaded(L, "pb", alsoGlobal: false);
        StructLibrary.Push(this, L);
        SetLoaded(L, "struct", alsoGlobal: true);
        OpenLpeg(L);
        // Passing false only leaves out the two preloaded native modules; the searcher for the
        // packages' Lua files is still appended, behind the reader's.
        OpenLuaSocket(L, openLuaSocket);
        CJsonLibrary.Push(this, L, safe: false);
        SetLoaded(L, "cjson", alsoGlobal: false);
        CJsonLibrary.Push(this, L, safe: true);
        SetLoaded(L, "cjson.safe", alsoGlobal: false);
    }

    /// <summary>Pops the module table on top into package.loaded[name] (and the global of that name).</summary>
    private static void SetLoaded(IntPtr L, string name, bool alsoGlobal)
    {
        // An absolute index stays valid while more is pushed. With the module at 3, globals,
        // package and loaded land at 4, 5 and 6, and the name and the copy at 7 and 8, so -3 is
        // loaded.
        var module = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        PushString(L, "package");
        lua_rawget(L, -2);
        PushString(L, "loaded");
        lua_rawget(L, -2);
        PushString(L, name);
        lua_pushvalue(L, module);
        lua_rawset(L, -3);
        // Drops loaded and package but keeps the globals table, which is the -3 target of the
        // optional global below.
        lua_pop(L, 2);
        if (alsoGlobal)
        {
            PushString(L, name);
            lua_pushvalue(L, module);
            lua_rawset(L, -3);
        }

        // Removes the globals table and the module together, whether or not the global was set.
        lua_settop(L, module - 1);
    }
}
