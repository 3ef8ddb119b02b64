using System.Text;
using Kiln.Lua.Native;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua;

public sealed partial class LuaState
{
    /// <summary>
    /// Appends a module searcher for the Lua files of the system packages (LuaSocket's socket, mime,
    /// ltn12 and socket.*, LPeg's re), after the script reader's: a game that ships its own copy keeps it.
    /// </summary>
    private const string SystemSourceSearcher = """
        local find = ...
        local open, load, format = io.open, load, string.format
        local searchers = package.searchers
        searchers[#searchers + 1] = function(modname)
          local path = find(modname)
          if path == nil then return nil end
          local f = open(path, "rb")
          if f == nil then return "cannot read '" .. path .. "'" end
          local src = f:read("a")
          f:close()
          local chunk, err = load(src, "@" .. path)
          if chunk == nil then
            error(format("error loading module '%s' from file '%s':\n\t%s", modname, path, err), 0)
          end
          return chunk, path
        end
        """;

    /// <summary>Opens LPeg into package.loaded and the global "lpeg"; a missing package leaves a loader that names it.</summary>
    private void OpenLpeg(IntPtr L)
    {
        var fn = SystemLuaModules.FindOpenFunction(SystemLuaModules.Lpeg, out var problem);
        if (fn == IntPtr.Zero)
        {
            Preload(L, SystemLuaModules.Lpeg.Name, MissingLoader(SystemLuaModules.Lpeg, problem));
            return;
        }

        var top = lua_gettop(L);
        PushCFunction(L, fn);
        if (lua_pcall(L, 0, 1, 0) != LUA_OK)
        {
            var message = ToStringValue(L, -1) ?? "?";
            lua_settop(L, top);
            WriteLog(LuaLogLevel.Error, "Lua library 'lpeg' failed to open: " + message);
            return;
        }

        SetLoaded(L, SystemLuaModules.Lpeg.Name, alsoGlobal: true);
    }

    /// <summary>
    /// Offers "socket.core" and "mime.core" as preloaded modules when <paramref name="open"/> is set,
    /// and the packages' Lua files through a searcher. A missing package is one log line; requiring
    /// its module then fails with an error that names the package.
    /// </summary>
    private void OpenLuaSocket(IntPtr L, bool open)
    {
        if (open)
        {
            string? missing = null;
            foreach (var module in new[] { SystemLuaModules.SocketCore, SystemLuaModules.MimeCore })
            {
                var fn = SystemLuaModules.FindOpenFunction(module, out var problem);
                if (fn != IntPtr.Zero)
                {
                    PushCFunction(L, fn);
                    Preload(L, module.Name);
                    continue;
                }

                var loader = MissingLoader(module, problem, log: missing != module.Package);
                missing = module.Package;
                Preload(L, module.Name, loader);
            }
        }

        if (LoadChunk(L, Encoding.UTF8.GetBytes(SystemSourceSearcher), "=[kiln system modules]") != LUA_OK)
        {
            throw new InvalidOperationException("system module searcher failed to compile: " + ToStringValue(L, -1));
        }

        PushFunction(L, static (_, l) =>
        {
            var name = ToStringValue(l, 1);
            var path = name is null ? null : SystemLuaModules.FindSource(name);
            if (path is null) lua_pushnil(l);
            else PushString(l, path);
            return 1;
        }, "findsystemmodule");
        if (lua_pcall(L, 1, 0, 0) != LUA_OK)
        {
            throw new InvalidOperationException("system module searcher failed to install: " + ToStringValue(L, -1));
        }
    }

    private LuaNativeCallback MissingLoader(SystemLuaModules.Module module, string problem, bool log = true)
    {
        var message = $"module '{module.Name}' is not available: install the Debian package {module.Package} ({problem})";
        if (log)
        {
            WriteLog(LuaLogLevel.Warning, $"Lua library '{module.Name}' is not available: the Debian package {module.Package} is not installed ({problem}); scripts that require it get an error");
        }

        return (_, _) => throw new LuaException(message);
    }

    private void Preload(IntPtr L, string name, LuaNativeCallback loader)
    {
        PushFunction(L, loader, "preload " + name);
        Preload(L, name);
    }

    /// <summary>Pops the loader on top into package.preload[name].</summary>
    private static void Preload(IntPtr L, string name)
    {
        var loader = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        PushString(L, "package");
        lua_rawget(L, -2);
        PushString(L, "preload");
        lua_rawget(L, -2);
        PushString(L, name);
        lua_pushvalue(L, loader);
        lua_rawset(L, -3);
        lua_settop(L, loader - 1);
    }

    private static unsafe void PushCFunction(IntPtr L, IntPtr fn) =>
        lua_pushcclosure(L, (delegate* unmanaged[Cdecl]<IntPtr, int>)fn, 0);
}
