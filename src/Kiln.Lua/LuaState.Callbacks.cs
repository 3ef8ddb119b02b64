using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua;

/// <summary>A .NET function that Lua calls: reads its arguments from the stack of <c>L</c>, pushes results, returns their count.</summary>
internal delegate int LuaNativeCallback(LuaState state, IntPtr L);

/// <summary>The object behind one native closure: the state it belongs to and the function to run.</summary>
internal sealed class LuaCallback(LuaState state, LuaNativeCallback? fn, Func<LuaNativeCallback>? resolve, string name)
{
    public readonly LuaState State = state;
    public readonly Func<LuaNativeCallback>? Resolve = resolve;
    public readonly string Name = name;
    public LuaNativeCallback? Fn = fn;
}

public sealed partial class LuaState
{
    // Errors never unwind through .NET frames: unwinding native frames over managed ones (lua_error's
    // longjmp) is undefined on most platforms. A failing callback instead arms a one-shot return hook
    // and returns normally; the hook, written in Lua, raises the error as the callback returns, so the
    // success path costs nothing.
    private readonly List<GCHandle> _callbackHandles = [];
    private int _helpersRef = LUA_NOREF;
    private int _armRef = LUA_NOREF;
    private int _armStateRef = LUA_NOREF;
    private int _tracebackRef = LUA_NOREF;
    private string? _lastErrorMessage;
    private int _callDepth;
    private Exception? _lastErrorException;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe int Trampoline(IntPtr L)
    {
        LuaCallback cb;
        try
        {
            cb = (LuaCallback)GCHandle.FromIntPtr((IntPtr)lua_touserdata(L, UpValueIndex(1))).Target!;
        }
        catch (Exception)
        {
            return 0;
        }

        var state = cb.State;
        state._callDepth++;
        try
        {
            var fn = cb.Fn ??= cb.Resolve!();
            return fn(state, L);
        }
        catch (Exception ex)
        {
            try
            {
                return state.ReturnError(L, ex);
            }
            catch (Exception)
            {
                return 0;
            }
        }
        finally
        {
            state._callDepth--;
        }
    }

    /// <summary>
    /// Pushes a native closure that calls <paramref name="callback"/>; its upvalue is a GCHandle that the
    /// state keeps (and frees on close), so the .NET side lives as long as the state.
    /// </summary>
    internal unsafe void PushCallback(IntPtr L, LuaCallback callback)
    {
        var handle = GCHandle.Alloc(callback);
        _callbackHandles.Add(handle);
        lua_pushlightuserdata(L, (void*)GCHandle.ToIntPtr(handle));
        lua_pushcclosure(L, &Trampoline, 1);
    }

    internal void PushCallback(IntPtr L, LuaNativeCallback fn, string name) =>
        PushCallback(L, new LuaCallback(this, fn, null, name));

    /// <summary>Pushes the Lua function that scripts see for a .NET callback.</summary>
    internal void PushFunction(IntPtr L, LuaNativeCallback fn, string name) =>
        PushCallback(L, new LuaCallback(this, fn, null, name));

    /// <summary>Pushes the helper function <paramref name="name"/> of the runtime's Lua side.</summary>
    internal void PushHelper(IntPtr L, string name)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, _helpersRef);
        PushString(L, name);
        lua_rawget(L, -2);
        lua_remove(L, -2);
    }

    /// <summary>
    /// Calls the helper below its <paramref name="nargs"/> arguments, leaving one result. The helpers
    /// only build closures, so a failure here is a broken runtime, not a script error.
    /// </summary>
    internal void CallHelper(IntPtr L, int nargs)
    {
        if (lua_pcall(L, nargs, 1, 0) != LUA_OK)
        {
            var message = ToStringValue(L, -1) ?? "?";
            lua_pop(L, 1);
            throw new InvalidOperationException("Lua binding helper failed: " + message);
        }
    }

    internal void PushTraceback(IntPtr L) => lua_rawgeti(L, LUA_REGISTRYINDEX, _tracebackRef);

    /// <summary>
    /// Turns a .NET failure into a Lua error raised when the callback returns: formats the message,
    /// arms the return hook, and returns the message as the only result. Inside a debug hook or a
    /// __gc finalizer (where Lua runs no hooks) the error cannot be raised; it is logged and the
    /// message is returned.
    /// </summary>
    private unsafe int ReturnError(IntPtr L, Exception ex)
    {
        var message = FormatError(L, ex);
        _lastErrorMessage = message;
        _lastErrorException = ex;
        lua_checkstack(L, 4);
        PushString(L, message);
        var result = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _armRef);
        lua_pushvalue(L, result);
        lua_pushlightuserdata(L, lua_touserdata(L, UpValueIndex(1)));
        var armed = lua_pcall(L, 2, 1, 0) == LUA_OK && lua_toboolean(L, -1) != 0;
        lua_settop(L, result);
        if (armed)
        {
            // Nothing may run Lua code between this flag and the return: rawseti of an existing slot
            // allocates nothing, so no collection (and no finalizer) can get in.
            lua_rawgeti(L, LUA_REGISTRYINDEX, _armStateRef);
            lua_pushboolean(L, 1);
            lua_rawseti(L, -2, 1);
            lua_pop(L, 1);
        }
        else
        {
            WriteLog(LuaLogLevel.Error, "Lua error inside a debug hook or finalizer could not be raised: " + message);
        }

        return 1;
    }

    private static string FormatError(IntPtr L, Exception ex)
    {
        while (ex is System.Reflection.TargetInvocationException { InnerException: { } inner })
        {
            ex = inner;
        }

        if (ex is LuaException lua)
        {
            return lua.LuaTraceback.Length > 0 ? lua.Message : CallerWhere(L) + lua.Message;
        }

        return CallerWhere(L) + ex.GetType().FullName + ": " + ex.Message;
    }

    /// <summary>
    /// Builds the exception for a failed protected call whose error object (already passed through
    /// the traceback handler) is at <paramref name="idx"/>.
    /// </summary>
    internal LuaException CreateException(IntPtr L, int idx, int status)
    {
        var text = lua_type(L, idx) == LUA_TSTRING ? ToStringValue(L, idx) ?? "" : "(error object is not a string)";
        if (status == LUA_ERRMEM)
        {
            text = "not enough memory";
        }

        const string marker = "\nstack traceback:\n";
        string message = text;
        string traceback = "";
        string raw = "";
        var cut = text.IndexOf(marker, StringComparison.Ordinal);
        if (cut >= 0)
        {
            message = text[..cut];
            raw = text[(cut + 1)..];
            traceback = CleanTraceback(raw);
        }

        Exception? inner = null;
        if (_lastErrorException is not null && message == _lastErrorMessage)
        {
            inner = _lastErrorException;
        }

        _lastErrorException = null;
        _lastErrorMessage = null;
        return new LuaException(message, traceback, inner) { RawTraceback = raw };
    }

    /// <summary>
    /// Drops the frames that say nothing to a script author: chunks whose name starts with "[kiln"
    /// (the binding's and the host's own helpers), the C function ('error', 'xpcall', ...) through which
    /// such a helper was entered or left, and the headers of tracebacks left with no frame.
    /// </summary>
    internal static string CleanTraceback(string traceback)
    {
        static bool Internal(string line) => line.StartsWith("\t[kiln", StringComparison.Ordinal);
        const string header = "stack traceback:";
        var lines = traceback.Split('\n');
        var kept = new List<string>(lines.Length);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (Internal(line)) continue;
            if (line.StartsWith("\t[C]: in ", StringComparison.Ordinal) &&
                ((i + 1 < lines.Length && Internal(lines[i + 1])) || (i > 0 && Internal(lines[i - 1]))))
            {
                continue;
            }
            kept.Add(line);
        }

        var text = new StringBuilder(traceback.Length);
        var sawHeader = false;
        for (var i = 0; i < kept.Count; i++)
        {
            if (kept[i] == header)
            {
                // A header with no frame under it (a helper's own traceback) is dropped; the first one is kept.
                var hasFrame = i + 1 < kept.Count && kept[i + 1].StartsWith('\t');
                if (sawHeader && !hasFrame) continue;
                sawHeader = true;
            }

            if (text.Length > 0) text.Append('\n');
            text.Append(kept[i]);
        }

        return text.ToString();
    }

    /// <summary>Compiles bytes as a chunk, leaving the function (or the error message) on the stack.</summary>
    internal static unsafe int LoadChunk(IntPtr L, ReadOnlySpan<byte> bytes, string chunkName)
    {
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            bytes = bytes[3..];
        }

        var nameLength = Encoding.UTF8.GetByteCount(chunkName);
        Span<byte> name = nameLength < 256 ? stackalloc byte[nameLength + 1] : new byte[nameLength + 1];
        Encoding.UTF8.GetBytes(chunkName, name);
        name[nameLength] = 0;
        byte empty = 0;
        fixed (byte* code = bytes)
        fixed (byte* pname = name)
        {
            return luaL_loadbufferx(L, code == null ? &empty : code, (nuint)bytes.Length, pname, null);
        }
    }

    private void RunChunk(byte[] bytes, string chunkName)
    {
        var L = _main;
        var top = lua_gettop(L);
        PushTraceback(L);
        var status = LoadChunk(L, bytes, chunkName);
        if (status != LUA_OK)
        {
            var message = ToStringValue(L, -1) ?? "cannot load " + chunkName;
            lua_settop(L, top);
            throw new LuaException(message);
        }

        status = lua_pcall(L, 0, 0, top + 1);
        if (status != LUA_OK)
        {
            var ex = CreateException(L, -1, status);
            lua_settop(L, top);
            throw ex;
        }

        lua_settop(L, top);
    }

    private void ReleaseAllCallbacks()
    {
        foreach (var handle in _callbackHandles)
        {
            if (handle.IsAllocated)
            {
                handle.Free();
            }
        }

        _callbackHandles.Clear();
    }

    /// <summary>"file:line: " of the script that called the failing callback, looking past the binding's own Lua helpers.</summary>
    private static string CallerWhere(IntPtr L)
    {
        var where = Where(L, 1);
        return where.StartsWith("[kiln]:", StringComparison.Ordinal) ? Where(L, 2) : where;
    }
}
